using System.Numerics;

namespace Forecourt.Engine;

public enum ScrollMovementType
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its bounds with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves its bounds.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: the pointer drags <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle
/// when none is set) along the enabled axes; after a release the content glides on with its velocity,
/// slowing by <see cref="DecelerationRate"/> per second, and an elastic view springs back into bounds over
/// about <see cref="Elasticity"/> seconds. The content is expected to be a child of the viewport. Content
/// smaller than the viewport rests at its pivot's side (a top-pivoted list stays at the top). Runs on
/// unscaled time at <see cref="Ui.InputPoint"/>, after the event system.
/// </summary>
public sealed class ScrollRect : Component
{
    static readonly List<ScrollRect> _enabled = new();

    [NonSerialized] Vector2 _dragStartContent, _dragStartPointer, _previousPosition;
    [NonSerialized] bool _tracking;
    RectTransform? _content;

    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            _tracking = false;
        }
    }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalized position in each frame the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public RectTransform RectTransform => RectTransform.On(SceneObject);

    RectTransform View => Viewport ?? RectTransform;

    /// <summary>0 at the left or bottom end, 1 at the right or top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(RectAxis.Horizontal);
        set => SetNormalized(RectAxis.Horizontal, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(RectAxis.Vertical);
        set => SetNormalized(RectAxis.Vertical, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable()
    {
        _enabled.Remove(this);
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    // ---- dragging (from the event system) -----------------------------------------------------

    internal void BeginDrag(Vector2 screenPoint)
    {
        if (Content is null || !View.ScreenPointToLocalPoint(screenPoint, out _dragStartPointer)) return;
        Velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        IsDragging = true;
    }

    internal void Drag(Vector2 screenPoint)
    {
        if (!IsDragging || Content is null || !View.ScreenPointToLocalPoint(screenPoint, out var pointer)) return;
        var current = Content.AnchoredPosition;
        var position = _dragStartContent + (pointer - _dragStartPointer);
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        var offset = Offset(position - current, out var viewSize);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            position.X -= Rubber(offset.X, viewSize.X);
            position.Y -= Rubber(offset.Y, viewSize.Y);
        }
        if (position != current) Content.AnchoredPosition = position;
    }

    internal void EndDrag() => IsDragging = false;

    // ---- per step -----------------------------------------------------------------------------

    internal static void StepAll(float dt)
    {
        for (int i = 0; i < _enabled.Count; i++) _enabled[i].Step(dt);
    }

    void Step(float dt)
    {
        if (Content is null || dt <= 0f) return;
        var position = Content.AnchoredPosition;
        if (!_tracking)
        {
            _previousPosition = position;
            _tracking = true;
        }
        if (!IsDragging)
        {
            var offset = Offset(Vector2.Zero, out _);
            if (offset != Vector2.Zero || Velocity != Vector2.Zero)
            {
                var velocity = Velocity;
                Glide(ref position.X, ref velocity.X, offset.X, Horizontal, dt);
                Glide(ref position.Y, ref velocity.Y, offset.Y, Vertical, dt);
                if (MovementType == ScrollMovementType.Clamped)
                {
                    var back = Offset(position - Content.AnchoredPosition, out _);
                    position += back;
                    if (back.X != 0f) velocity.X = 0f;
                    if (back.Y != 0f) velocity.Y = 0f;
                }
                Velocity = velocity;
                if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
            }
        }
        else if (Inertia)
        {
            Velocity = Vector2.Lerp(Velocity, (position - _previousPosition) / dt, MathF.Min(1f, dt * 10f));
        }
        if (position != _previousPosition)
        {
            _previousPosition = position;
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    void Glide(ref float position, ref float velocity, float offset, bool enabled, float dt)
    {
        if (!enabled)
        {
            velocity = 0f;
            return;
        }
        if (MovementType == ScrollMovementType.Elastic && offset != 0f)
        {
            position = SmoothDamp(position, position + offset, ref velocity, Elasticity, dt);
            if (MathF.Abs(velocity) < 1f) velocity = 0f;
        }
        else if (Inertia)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 1f) velocity = 0f;
            position += velocity * dt;
        }
        else
        {
            velocity = 0f;
        }
    }

    // ---- bounds -------------------------------------------------------------------------------

    /// <summary>The view and content bounds in the viewport's space; content smaller than the view is grown about its pivot.</summary>
    void Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var viewRect = View.RefreshChain();
        viewMin = viewRect.Position;
        viewMax = viewMin + viewRect.Size;
        contentMin = contentMax = Vector2.Zero;
        if (Content is null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        contentMin = new Vector2(float.MaxValue);
        contentMax = new Vector2(float.MinValue);
        var toView = View.Transform.WorldToLocalMatrix;
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toView);
            contentMin = Vector2.Min(contentMin, new Vector2(p.X, p.Y));
            contentMax = Vector2.Max(contentMax, new Vector2(p.X, p.Y));
        }
        var excess = Vector2.Max(Vector2.Zero, (viewMax - viewMin) - (contentMax - contentMin));
        var pivot = Content.Pivot;
        contentMin -= excess * pivot;
        contentMax += excess * (Vector2.One - pivot);
    }

    /// <summary>The move that would bring the content, shifted by <paramref name="delta"/>, back inside its bounds.</summary>
    Vector2 Offset(Vector2 delta, out Vector2 viewSize)
    {
        Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        viewSize = viewMax - viewMin;
        if (MovementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        contentMin += delta;
        contentMax += delta;
        var offset = Vector2.Zero;
        if (Horizontal) offset.X = AxisOffset(viewMin.X, viewMax.X, contentMin.X, contentMax.X);
        if (Vertical) offset.Y = AxisOffset(viewMin.Y, viewMax.Y, contentMin.Y, contentMax.Y);
        return offset;
    }

    static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax) =>
        contentMin > viewMin ? viewMin - contentMin : contentMax < viewMax ? viewMax - contentMax : 0f;

    float GetNormalized(RectAxis axis)
    {
        Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        int i = (int)axis;
        float hidden = (contentMax - contentMin)[i] - (viewMax - viewMin)[i];
        if (hidden <= 0.001f) return viewMin[i] > contentMin[i] ? 1f : 0f;
        return (viewMin[i] - contentMin[i]) / hidden;
    }

    void SetNormalized(RectAxis axis, float value)
    {
        if (Content is null) return;
        Bounds(out var viewMin, out var viewMax, out var contentMin, out var contentMax);
        int i = (int)axis;
        float hidden = (contentMax - contentMin)[i] - (viewMax - viewMin)[i];
        float move = viewMin[i] - Mathf.Clamp01(value) * hidden - contentMin[i];
        if (MathF.Abs(move) < 0.01f) return;
        var position = Content.AnchoredPosition;
        if (axis == RectAxis.Horizontal) position.X += move;
        else position.Y += move;
        Content.AnchoredPosition = position;
        Velocity = Vector2.Zero;
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past its bound is shown out: less and less, never more than the view.</summary>
    static float Rubber(float overStretch, float viewSize)
    {
        if (overStretch == 0f || viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>Critically damped approach of a target in about <paramref name="smoothTime"/> seconds.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    internal static void ResetAll() => _enabled.Clear();
}
