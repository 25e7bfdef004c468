using System.Numerics;
using Forecourt.Engine;

/// <summary>
/// A second line under the "FOR SALE" of a car wash's button, "3 cars waiting", while dirty cars wait in the
/// wash lane and no car wash is bought, so a new player sees why that lane stands still. With nobody waiting,
/// or once any car wash is bought, the button reads "FOR SALE" alone. The text changes only when the count does.
/// </summary>
public class CarWashQueueCount : Component
{
    public const string DEBUG_LOG_PREFIX = "[CarWashQueueCount] ";

    /// <summary>The "FOR SALE" line; it moves up to make room for the count.</summary>
    public Text? _saleText;

    public Text? _waitingText;

    int _shown = -1;

    /// <summary>The cars counted on the button now; 0 while it reads "FOR SALE" alone.</summary>
    public int _pShownCount => Math.Max(_shown, 0);

    protected override void Awake() => _waitingText?.SceneObject.SetActive(false);

    /// <summary>After the cars' updates, so the count is this frame's.</summary>
    protected override void LateUpdate()
    {
        int waiting = CountWaiting();
        if (waiting == _shown) return;
        _shown = waiting;
        if (_saleText is not null) Fill(_saleText.RectTransform, waiting > 0 ? 0.44f : 0f, 1f);
        if (_waitingText is null) return;
        _waitingText.SceneObject.SetActive(waiting > 0);
        if (waiting == 0) return;
        Fill(_waitingText.RectTransform, 0.02f, 0.5f);
        _waitingText.Value = waiting == 1 ? "1 car waiting" : waiting + " cars waiting";
    }

    /// <summary>The cars in the wash lane while no car wash is bought; 0 once one is.</summary>
    static int CountWaiting()
    {
        if (GameController._pInstance is not { } controller || controller._pAreaCarWashQueue is not AreaQueueBase lane) return 0;
        if (controller._areaCarWashes is { } washes)
            foreach (var wash in washes)
                if (wash is not null && !wash._pIsLocked) return 0;
        return lane._pUsedWaitNodes.Count;
    }

    /// <summary>The text fills the width of the face between two heights, given as shares of it from the bottom.</summary>
    static void Fill(RectTransform rt, float bottom, float top)
    {
        rt.AnchorMin = new Vector2(0f, bottom);
        rt.AnchorMax = new Vector2(1f, top);
    }
}
