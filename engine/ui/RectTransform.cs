using System.Numerics;

namespace Forecourt.Engine;

public enum RectAxis { Horizontal, Vertical }

public enum RectEdge { Left, Right, Bottom, Top }

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. The anchors are fractions of the parent's
/// rectangle; the anchored position is the pivot's offset from the anchor point (the point between the
/// anchors, weighted by the pivot); the size is the anchors' span plus <see cref="SizeDelta"/>.
/// The object's <see cref="Transform"/> carries the result: its local x and y are the pivot's place in the
/// parent's space. A move made through the transform (a tween, <c>Transform.Position</c>) is read back into
/// the anchored position, so both views stay one. The root of an overlay canvas is sized by its canvas to
/// the screen.
/// </summary>
public sealed class RectTransform : Component
{
    static readonly Vector2 _half = new(0.5f, 0.5f);

    Vector2 _anchorMin = _half, _anchorMax = _half, _pivot = _half, _anchored, _sizeDelta = new(100, 100);

    // Where the layout last put the object, so a move made by someone else can be told from its own.
    Vector2 _lastReference, _lastLocal;
    Transform? _lastParent;
    bool _placed;
    Rect _laidOut;

    /// <summary>The rectangle the last layout gave (hit tests and drawing read it instead of laying out again).</summary>
    internal Rect LaidOut => _laidOut;

    protected internal override void Awake()
    {
        Transform._isRect = true;
        Ui.Invalidate();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { Refresh(); _anchorMin = value; Refresh(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { Refresh(); _anchorMax = value; Refresh(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { Refresh(); _pivot = value; Refresh(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Refresh(); return _anchored; }
        set { Refresh(); _anchored = value; Refresh(); }
    }

    /// <summary>The anchored position with the local z of the transform.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { Refresh(); return new Vector3(_anchored, Transform.LocalPosition.Z); }
        set
        {
            Refresh();
            _anchored = new Vector2(value.X, value.Y);
            var local = Transform.LocalPosition;
            if (local.Z != value.Z) Transform.LocalPosition = local with { Z = value.Z };
            Refresh();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            // The rectangle and those below it change at the next layout pass, which must not be skipped.
            Ui.Invalidate();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { Refresh(); return _anchored - _sizeDelta * _pivot; }
        set
        {
            Refresh();
            var change = value - (_anchored - _sizeDelta * _pivot);
            _sizeDelta -= change;
            _anchored += change * (Vector2.One - _pivot);
            Refresh();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { Refresh(); return _anchored + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            Refresh();
            var change = value - (_anchored + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += change;
            _anchored += change * _pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in the object's own space: the pivot is at the origin.</summary>
    public Rect Rect => LocalRect(ComputeSize(ParentSize()));

    public Vector2 Size => ComputeSize(ParentSize());

    /// <summary>
    /// The rectangle this one is laid out in: the nearest one above it (objects without a rectangle in
    /// between are looked through), or null for a root of the UI.
    /// </summary>
    public RectTransform? ParentRectTransform
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt is not null) return rt;
            }
            return null;
        }
    }

    /// <summary>The object's rectangle transform, added if it has none (every UI part needs one).</summary>
    public static RectTransform On(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>Sets the size along one axis while keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentSize();
        if (axis == RectAxis.Horizontal) _sizeDelta.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>
    /// Anchors the rectangle to one edge of the parent on that edge's axis and places it
    /// <paramref name="inset"/> from the edge with the given size.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        Refresh();
        bool vertical = edge is RectEdge.Bottom or RectEdge.Top;
        bool far = edge is RectEdge.Right or RectEdge.Top;
        float anchor = far ? 1f : 0f;
        if (vertical)
        {
            _anchorMin.Y = _anchorMax.Y = anchor;
            _sizeDelta.Y = size;
            _anchored.Y = far ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        else
        {
            _anchorMin.X = _anchorMax.X = anchor;
            _sizeDelta.X = size;
            _anchored.X = far ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        Refresh();
    }

    /// <summary>
    /// The four corners in world space, in the order bottom-left, top-left, top-right, bottom-right.
    /// On an overlay canvas world space is screen pixels.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException($"GetWorldCorners needs room for 4 corners, got {corners.Length}.", nameof(corners));
        WorldCorners(RefreshChain(), corners);
    }

    /// <summary>The screen rectangle (pixels, origin bottom-left) that holds the four corners; false off any canvas or without a camera.</summary>
    public bool TryGetScreenRect(out Rect screenRect)
    {
        screenRect = default;
        var canvas = Canvas.FindRoot(Transform);
        if (canvas is null) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in corners)
        {
            Vector2 p;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) p = new Vector2(corner.X, corner.Y);
            else if (canvas.WorldCamera is null || !canvas.WorldCamera.TryWorldToScreenPoint(corner, out p)) return false;
            xMin = MathF.Min(xMin, p.X); yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X); yMax = MathF.Max(yMax, p.Y);
        }
        screenRect = Rect.MinMax(xMin, yMin, xMax, yMax);
        return true;
    }

    /// <summary>Where the ray through a screen point meets this rectangle's plane, in world space; false off any canvas.</summary>
    public bool ScreenPointToWorldPoint(Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        var canvas = Canvas.FindRoot(Transform);
        if (canvas is null || !canvas.TryScreenPointToRay(screenPoint, out var ray)) return false;
        RefreshChain();
        return IntersectPlane(ray, out worldPoint, out _);
    }

    /// <summary>The screen point on this rectangle's plane, in the rectangle's own space (pivot at the origin).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPoint(screenPoint, out var world)) return false;
        var local = Transform.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    // ---- layout ---------------------------------------------------------------------------------

    Vector2 ParentSize() => ParentRectTransform?.Size ?? Vector2.Zero;

    Rect ParentRect() => ParentRectTransform?.Rect ?? default;

    Vector2 ComputeSize(Vector2 parentSize)
    {
        var canvas = DrivingCanvas();
        if (canvas is not null) return canvas.CanvasSize;
        return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
    }

    Rect LocalRect(Vector2 size) => new(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);

    /// <summary>An overlay canvas at the root of the UI sizes and places its own rectangle.</summary>
    Canvas? DrivingCanvas()
    {
        var components = SceneObject._components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas { IsDestroyed: false, RenderMode: CanvasRenderMode.ScreenSpaceOverlay } canvas)
                return ParentRectTransform is null ? canvas : null;
        return null;
    }

    // A setting changed: this rectangle moves now; those below it follow at the next layout pass.
    void Refresh()
    {
        Ui.Invalidate();
        Layout(ParentRect());
    }

    /// <summary>Lays out the ancestors first, then this; returns this rectangle.</summary>
    internal Rect RefreshChain()
    {
        var parent = ParentRectTransform;
        return Layout(parent is null ? default : parent.RefreshChain());
    }

    /// <summary>Places the transform for the given parent rectangle and returns this rectangle.</summary>
    internal Rect Layout(Rect parentRect)
    {
        var canvas = DrivingCanvas();
        if (canvas is not null) return FollowCanvas(canvas);

        var t = Transform;
        var reference = parentRect.Position + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var local = t.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (!_placed)
        {
            _anchored = xy - reference;
            _placed = true;
        }
        else if (t.Parent != _lastParent)
        {
            // Re-parented keeping the local values: keep the anchored position. Keeping the world place: adopt it.
            if (xy != _lastLocal) _anchored = xy - reference;
        }
        else if (xy != _lastLocal)
        {
            _anchored = xy - _lastReference;
        }
        _lastParent = t.Parent;
        _lastReference = reference;
        var wanted = reference + _anchored;
        if (wanted != xy) t.LocalPosition = new Vector3(wanted, local.Z);
        _lastLocal = wanted;
        return _laidOut = LocalRect((_anchorMax - _anchorMin) * parentRect.Size + _sizeDelta);
    }

    /// <summary>An overlay canvas's root that stands anywhere but where <see cref="FollowCanvas"/> puts it.</summary>
    internal bool IsOffCanvasPlace(Canvas canvas)
    {
        if (DrivingCanvas() != canvas) return false;
        var t = Transform;
        return t.Position != new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f) || t.Rotation != Quaternion.Identity
            || t.LocalScale != new Vector3(canvas.ScaleFactor);
    }

    Rect FollowCanvas(Canvas canvas)
    {
        var size = canvas.CanvasSize;
        float scale = canvas.ScaleFactor;
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = _half;
        _sizeDelta = size;
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);
        var t = Transform;
        if (t.Position != centre) t.Position = centre;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        var scale3 = new Vector3(scale);
        if (t.LocalScale != scale3) t.LocalScale = scale3;
        var local = t.LocalPosition;
        _anchored = _lastLocal = new Vector2(local.X, local.Y);
        _lastReference = Vector2.Zero;
        _lastParent = t.Parent;
        _placed = true;
        return _laidOut = LocalRect(size);
    }

    internal void WorldCorners(Rect rect, Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), m);
    }

    /// <summary>Where a ray meets the plane of this rectangle (both sides); false when parallel or behind the origin.</summary>
    internal bool IntersectPlane(in Ray ray, out Vector3 point, out float distance)
    {
        point = Vector3.Zero;
        distance = 0f;
        var normal = Transform.Forward;
        float facing = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-6f) return false;
        distance = Vector3.Dot(Transform.Position - ray.Origin, normal) / facing;
        if (distance < 0f) return false;
        point = ray.GetPoint(distance);
        return true;
    }
}
