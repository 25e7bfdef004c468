using System.Numerics;

namespace Forecourt.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels (origin bottom-left, y up), sized to the screen.</summary>
    ScreenSpaceOverlay,

    /// <summary>A rectangle placed in the 3D scene and seen through <see cref="Canvas.WorldCamera"/>.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of UI. Canvases draw in this order: world-space canvases first (inside the 3D scene),
/// then world-space canvases drawn over the scene (<see cref="DrawOverScene"/>), then overlay canvases; within
/// each kind by <see cref="SortingOrder"/>, lower first, and canvases of equal order in the order they were
/// enabled (over the scene: the one farther from its camera first, so the nearer is on top). Inside a canvas, objects draw in hierarchy order, so a later
/// sibling is on top. A canvas below another canvas is part of it unless <see cref="OverrideSorting"/> makes
/// it sort on its own; disabling a nested canvas hides everything below it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Overlay rays start this far in front of the screen plane, so UI within that depth is hit.</summary>
    internal const float OverlayRayDepth = 100_000f;

    static readonly List<Canvas> _enabled = new();
    static long _nextSequence;
    long _sequence;

    // The mode decides who sizes the root rectangle, so the layout is told.
    CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; Ui.Invalidate(); }
    }

    public int SortingOrder { get; set; }

    /// <summary>
    /// A world-space root canvas with this set is drawn after the scene and not hidden by it: buttons and bubbles
    /// that must never be cut by the geometry they float over. It is hit where it is drawn, on top of what it covers.
    /// </summary>
    public bool DrawOverScene { get; set; }

    /// <summary>The kind of pass a root canvas draws in: inside the scene, over it, or over everything in screen space.</summary>
    internal int Layer => RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? 2 : DrawOverScene ? 1 : 0;

    /// <summary>A nested canvas with this set sorts by its own <see cref="SortingOrder"/> instead of drawing with its parent canvas.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { _overrideSorting = value; Ui.Invalidate(); }
    }

    bool _overrideSorting;

    /// <summary>The camera a world-space canvas is seen through; without one it is neither drawn nor hit.</summary>
    public IUiCamera? WorldCamera { get; set; }

    public RectTransform RectTransform => RectTransform.On(SceneObject);

    /// <summary>Screen pixels per canvas unit of an overlay canvas: 1, or what its <see cref="CanvasScaler"/> asks.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.ComputeScaleFactor(Screen.Width, Screen.Height) : 1f;
        }
    }

    /// <summary>The size of an overlay canvas in its own units: the screen divided by the scale factor.</summary>
    public Vector2 CanvasSize => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => FindRoot(Transform) == this;

    /// <summary>The top canvas of this canvas's hierarchy (itself for a root).</summary>
    public Canvas RootCanvas => FindRoot(Transform) ?? this;

    /// <summary>The ray through a screen point: straight into the screen for an overlay, from the camera for world space.</summary>
    public bool TryScreenPointToRay(Vector2 screenPoint, out Ray ray)
    {
        var root = RootCanvas;
        if (root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            ray = new Ray(new Vector3(screenPoint.X, screenPoint.Y, -OverlayRayDepth), Vector3.UnitZ);
            return true;
        }
        ray = default;
        return root.WorldCamera is not null && root.WorldCamera.TryScreenPointToRay(screenPoint, out ray);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        _sequence = _nextSequence++;
        _enabled.Add(this);
        Ui.Invalidate();
        // Place an overlay canvas on the screen at once, so its children have the right world place from the start.
        RectTransform.RefreshChain();
    }

    protected internal override void OnDisable()
    {
        _enabled.Remove(this);
        Ui.Invalidate();
    }

    /// <summary>The topmost live canvas at or above a transform, or null.</summary>
    internal static Canvas? FindRoot(Transform from)
    {
        Canvas? found = null;
        for (var t = from; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    /// <summary>Whether the root of an enabled overlay canvas stands anywhere but where the layout puts it.</summary>
    internal static bool AnyOverlayRootMoved()
    {
        foreach (var canvas in _enabled)
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay && canvas.RectTransform.IsOffCanvasPlace(canvas)) return true;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the canvases that start a drawing pass, in drawing order:
    /// enabled root canvases and enabled nested canvases with override sorting under enabled canvases.
    /// </summary>
    internal static void CollectPasses(List<Canvas> into)
    {
        into.Clear();
        // Each pass's sort key is read once, so ordering many canvases costs no more walks up the hierarchy.
        int n = 0;
        foreach (var canvas in _enabled)
        {
            if (!canvas.StartsPass()) continue;
            var root = canvas.RootCanvas;
            if (n == _keys.Length) Array.Resize(ref _keys, n * 2);
            var key = new PassKey(root.Layer, canvas.SortingOrder, root.Layer == 1 ? root.CameraDistance() : 0f, canvas._sequence, canvas);
            int i = n++;
            while (i > 0 && _keys[i - 1].DrawsAfter(key))
            {
                _keys[i] = _keys[i - 1];
                i--;
            }
            _keys[i] = key;
        }
        for (int i = 0; i < n; i++)
        {
            into.Add(_keys[i].Canvas);
            _keys[i] = default;
        }
    }

    static PassKey[] _keys = new PassKey[16];

    readonly record struct PassKey(int Layer, int SortingOrder, float Distance, long Sequence, Canvas Canvas)
    {
        /// <summary>By layer, then by sorting order, then the farther first, then in the order they were enabled.</summary>
        public bool DrawsAfter(in PassKey b)
        {
            if (Layer != b.Layer) return Layer > b.Layer;
            if (SortingOrder != b.SortingOrder) return SortingOrder > b.SortingOrder;
            if (Distance != b.Distance) return Distance < b.Distance;
            return Sequence > b.Sequence;
        }
    }

    /// <summary>How far in front of its camera the canvas stands.</summary>
    float CameraDistance() => WorldCamera?.DepthOf(Transform.Position) ?? 0f;

    bool StartsPass()
    {
        bool nested = false;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is null) continue;
            if (!c.Enabled) return false;
            nested = true;
        }
        if (nested && !OverrideSorting) return false;
        return RootCanvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay || RootCanvas.WorldCamera is not null;
    }

    internal static void ResetAll()
    {
        _enabled.Clear();
        _nextSequence = 0;
    }
}
