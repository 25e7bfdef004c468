using System.Numerics;
using Forecourt.Engine;
using static UiPalette;

/// <summary>
/// Marks a purchase where it happens: the bought or upgraded area's model pops in (a short scale from small past
/// its size and back) and a ring of gold sparks bursts from its button, while the purchase chime plays as the
/// station's sounds already do. The model is scenery drawn merged while it stands still, so it is drawn on its
/// own for the pop and merged again after it. One pop at a time: a new purchase ends the last one at once.
/// </summary>
public class PurchasePop : Component
{
    public const string DEBUG_LOG_PREFIX = "[PurchasePop] ";

    /// <summary>Seconds of the pop and of the burst.</summary>
    public float _popSeconds = 0.4f, _burstSeconds = 0.55f;
    /// <summary>The size the model starts at, and how far past its own size it swells.</summary>
    public float _startScale = 0.3f, _overshoot = 0.15f;
    /// <summary>World units the sparks fly out.</summary>
    public float _burstRadius = 3.6f;

    const int SPARKS = 10;

    readonly List<MeshRenderer> _unmerged = new();
    [NonSerialized] Transform? _model;
    [NonSerialized] Vector3 _modelScale;
    [NonSerialized] float _age = float.MaxValue;
    [NonSerialized] SceneObject? _burst;
    [NonSerialized] CanvasGroup? _burstGroup;
    readonly RectTransform[] _sparks = new RectTransform[SPARKS];
    [NonSerialized] Action<AreaBase>? _onUpgraded;

    /// <summary>A pop is under way.</summary>
    public bool _pIsPopping => _model is not null;

    /// <summary>The area whose model pops now, or null.</summary>
    public Transform? _pModel => _model;

    protected override void Awake() => StationEvents.AreaUpgraded += _onUpgraded ??= Pop;

    /// <summary>The sparks are made at the first purchase: a returning player may buy nothing in a session.</summary>
    void BuildBurst()
    {
        var canvas = WorldUi.Canvas(Transform, "Burst", Vector3.Zero, new Vector2(300, 300), 0.022f);
        canvas.DrawOverScene = true;
        // Made while the scene runs, after the canvas's own start: it is told its camera here.
        canvas.WorldCamera = Camera.Main;
        _burstGroup = canvas.SceneObject.AddComponent<CanvasGroup>();
        _burstGroup.BlocksRaycasts = false;
        _burstGroup.Interactable = false;
        for (int i = 0; i < SPARKS; i++)
        {
            _sparks[i] = WorldUi.Rect(canvas.Transform, "Spark", WorldUi.Centre, WorldUi.Centre, Vector2.Zero, new Vector2(48, 48));
            WorldUi.Panel(_sparks[i], Gold, 24f).RaycastTarget = false;
        }
        _burst = canvas.SceneObject;
    }

    protected override void OnDestroy()
    {
        if (_onUpgraded is not null) StationEvents.AreaUpgraded -= _onUpgraded;
    }

    /// <summary>Pops the area's bought model (its first shown object) and bursts from its button.</summary>
    public void Pop(AreaBase area)
    {
        if (!Alive(area) || area._unlockedObjs is not { Length: > 0 } shown || shown[0] is not { } model) return;
        End();
        _model = model.Transform;
        _modelScale = _model.LocalScale;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!renderer.IsStatic) continue;
            renderer.IsStatic = false;
            _unmerged.Add(renderer);
        }
        var button = area.GetComponentInChildren<UpgradeTappable>()?.Transform;
        if (_burst is null) BuildBurst();
        if (_burst is not null)
        {
            _burst.Transform.Position = button?.Position ?? area.Transform.Position;
            _burst.SetActive(true);
        }
        _age = 0f;
        Step(0f);
    }

    protected override void Update()
    {
        if (_model is null) return;
        Step(Time.DeltaTime);
    }

    void Step(float dt)
    {
        _age += dt;
        if (_model is not null)
        {
            float t = _popSeconds > 0f ? Math.Min(1f, _age / _popSeconds) : 1f;
            // Out-back: from small, a little past full size, and settling.
            float s = t < 0.7f ? _startScale + (1f + _overshoot - _startScale) * (t / 0.7f) : 1f + _overshoot * (1f - (t - 0.7f) / 0.3f);
            _model.LocalScale = _modelScale * s;
        }
        float b = _burstSeconds > 0f ? Math.Min(1f, _age / _burstSeconds) : 1f;
        float reach = _burstRadius / 0.022f * (1f - (1f - b) * (1f - b));
        for (int i = 0; i < SPARKS && _sparks[i] is not null; i++)
        {
            float angle = MathF.Tau * i / SPARKS;
            _sparks[i].AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
        }
        if (_burstGroup is not null) _burstGroup.Alpha = 1f - b;
        if (_age >= _popSeconds && _age >= _burstSeconds) End();
    }

    /// <summary>Puts the model back at its size, merged again, and hides the burst.</summary>
    void End()
    {
        if (_model is not null && Alive(_model.SceneObject)) _model.LocalScale = _modelScale;
        _model = null;
        foreach (var renderer in _unmerged)
            if (Alive(renderer)) renderer.IsStatic = true;
        _unmerged.Clear();
        _burst?.SetActive(false);
        _age = float.MaxValue;
    }
}
