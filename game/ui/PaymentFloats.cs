using System.Numerics;
using Forecourt.Engine;
using GameDefines;
using static UiPalette;

/// <summary>
/// Shows where the money comes from: every payment floats its sum ("+$8") up from the till or car wash that took
/// it, fading out over about a second. The labels are made as the station loads and reused (the oldest when all are in the air),
/// and each sum's text is kept, so a payment allocates nothing once its amount has been shown before.
/// </summary>
public class PaymentFloats : Component
{
    public const string DEBUG_LOG_PREFIX = "[PaymentFloats] ";

    /// <summary>Labels in the air at once; a busy station pays about twice a second, and a sum is up for about one.</summary>
    public const int POOL_SIZE = 8;

    /// <summary>Seconds a sum stays in the air.</summary>
    public float _duration = 1f;
    /// <summary>World units a sum rises while it shows.</summary>
    public float _rise = 1.6f;
    /// <summary>Height above the area's ground where a sum starts, per kind.</summary>
    public float _tillHeight = 2.6f, _washHeight = 4.8f;

    /// <summary>Distinct sums whose text is kept; the rewards come from short tables, so this is seldom reached.</summary>
    const int MAX_KEPT_TEXTS = 64;


    struct Sum
    {
        public SceneObject Root;
        public CanvasGroup Group;
        public Text Label;
        public Vector3 Start;
        public float Age;
        public bool Showing;
        /// <summary>When it was shown, counted in payments.</summary>
        public long Order;
    }

    readonly Sum[] _sums = new Sum[POOL_SIZE];
    readonly Dictionary<double, string> _texts = new();
    [NonSerialized] Action<AreaBase, double>? _onPaid;
    long _shownCount;

    /// <summary>How many sums are in the air now.</summary>
    public int _pShowingCount
    {
        get
        {
            int n = 0;
            foreach (var sum in _sums) if (sum.Showing) n++;
            return n;
        }
    }

    /// <summary>The text of each sum in the air (it allocates: for tests and the debug menu, not for frames).</summary>
    public IEnumerable<string> ShowingTexts() => _sums.Where(s => s.Showing).Select(s => s.Label.Value);

    protected override void Awake() => StationEvents.Paid += _onPaid ??= Show;

    /// <summary>Every label is made as the station loads, so a payment in play makes none.</summary>
    protected override void Start()
    {
        for (int i = 0; i < POOL_SIZE; i++)
            if (_sums[i].Root is null) Build(ref _sums[i], i);
    }

    /// <summary>Makes a label, hidden; one is made here too for a payment before the station's first frame.</summary>
    void Build(ref Sum sum, int index)
    {
        var canvas = WorldUi.Canvas(Transform, "Sum", Vector3.Zero, new Vector2(150, 58), 0.022f);
        canvas.DrawOverScene = true;
        // Made while the scene runs, after the canvas's own start: it is told its camera here.
        canvas.WorldCamera = Camera.Main;
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // The dark back is the canvas's own rectangle, so a sum costs three objects less.
        WorldUi.Panel(canvas.RectTransform, SumEdge, 29f).RaycastTarget = false;
        var label = WorldUi.Label(canvas.Transform, "", 40f, SumGreen);
        label.Wrap = false;
        canvas.SceneObject.SetActive(false);
        sum = new Sum { Root = canvas.SceneObject, Group = group, Label = label };
    }

    /// <summary>A made label that is free, else one still to make, else the one shown longest ago.</summary>
    int Slot()
    {
        int unmade = -1, oldest = 0;
        for (int i = 0; i < POOL_SIZE; i++)
        {
            ref var sum = ref _sums[i];
            if (!sum.Showing)
            {
                if (sum.Root is not null) return i;
                if (unmade < 0) unmade = i;
            }
            else if (sum.Order < _sums[oldest].Order) oldest = i;
        }
        return unmade >= 0 ? unmade : oldest;
    }

    protected override void OnDestroy()
    {
        if (_onPaid is not null) StationEvents.Paid -= _onPaid;
    }

    /// <summary>Floats <paramref name="amount"/> up from <paramref name="area"/>; nothing for an amount that added nothing.</summary>
    public void Show(AreaBase area, double amount)
    {
        if (!(amount > 0) || !Alive(area)) return;
        int slot = Slot();
        ref var sum = ref _sums[slot];
        if (sum.Root is null) Build(ref sum, slot);
        sum.Order = ++_shownCount;
        sum.Label.Value = TextOf(amount);
        sum.Start = area.Transform.Position + new Vector3(0, area._pType == EAreaType.CAR_WASH ? _washHeight : _tillHeight, 0);
        sum.Age = 0f;
        sum.Showing = true;
        Place(ref sum);
        sum.Root.SetActive(true);
    }

    string TextOf(double amount)
    {
        if (_texts.TryGetValue(amount, out var text)) return text;
        if (_texts.Count >= MAX_KEPT_TEXTS) _texts.Clear();
        text = "+$" + GlobalDefines.DoubleToFormattedString(amount, SumGreen);
        _texts[amount] = text;
        return text;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < POOL_SIZE; i++)
        {
            ref var sum = ref _sums[i];
            if (!sum.Showing) continue;
            sum.Age += dt;
            if (sum.Age >= _duration)
            {
                sum.Showing = false;
                sum.Root.SetActive(false);
                continue;
            }
            Place(ref sum);
        }
    }

    /// <summary>Rises easing out, and fades over the last part of its time.</summary>
    void Place(ref Sum sum)
    {
        float t = _duration > 0f ? Math.Clamp(sum.Age / _duration, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t);
        sum.Root.Transform.Position = sum.Start + new Vector3(0, _rise * eased, 0);
        sum.Group.Alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
    }
}
