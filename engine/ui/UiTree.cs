using System.Numerics;

namespace Forecourt.Engine;

/// <summary>What the walk found on one UI object (enabled parts only, except the canvas).</summary>
internal struct UiParts
{
    public RectTransform? Rect;
    public Graphic? Graphic;
    public Button? Button;
    public CanvasGroup? Group;
    public RectMask? Mask;
    public Canvas? Canvas;
}

/// <summary>The canvas-group effect and the clip (in the pass canvas's space) in force at an object.</summary>
internal struct UiNodeState
{
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    public bool Clipped;
    public Rect Clip;
}

internal interface IUiVisitor
{
    void Visit(in UiParts parts, Rect rect, in UiNodeState state);
}

/// <summary>
/// Walks one drawing pass of a canvas in hierarchy order and shows each visible UI object to a visitor, with
/// its rectangle: laid out on the way for the layout pass, else as the last layout left it (hit tests and
/// drawing only read). Inactive objects, disabled nested canvases and nested canvases that
/// sort on their own are left out with everything below them. Allocates nothing.
/// </summary>
internal static class UiTree
{
    public static void Walk<T>(Canvas pass, ref T visitor, bool layout = false) where T : struct, IUiVisitor
    {
        var state = StateAbove(pass, layout);
        var parent = pass.RectTransform.ParentRectTransform;
        var parentRect = parent is null ? default : layout ? parent.RefreshChain() : parent.LaidOut;
        Visit(pass.SceneObject, pass, parentRect, state, layout, ref visitor);
    }

    static void Visit<T>(SceneObject obj, Canvas pass, Rect parentRect, UiNodeState state, bool layout, ref T visitor) where T : struct, IUiVisitor
    {
        if (!obj.ActiveInHierarchy) return;
        var parts = Gather(obj);
        if (parts.Canvas is not null && parts.Canvas != pass && (!parts.Canvas.Enabled || parts.Canvas.OverrideSorting)) return;
        if (parts.Group is not null) Combine(parts.Group, ref state);
        // An object without a rectangle is looked through: its children are laid out in the rectangle above.
        Rect rect = parentRect;
        if (parts.Rect is not null)
        {
            rect = layout ? parts.Rect.Layout(parentRect) : parts.Rect.LaidOut;
            visitor.Visit(parts, rect, state);
            if (parts.Mask is not null) ClipTo(pass, parts.Rect, rect, ref state);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Visit(t.GetChild(i).SceneObject, pass, rect, state, layout, ref visitor);
    }

    static UiParts Gather(SceneObject obj)
    {
        var parts = new UiParts();
        var components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case RectTransform r: parts.Rect ??= r; break;
                case Graphic { Enabled: true } g: parts.Graphic ??= g; break;
                case Button { Enabled: true } b: parts.Button ??= b; break;
                case CanvasGroup { Enabled: true } g: parts.Group ??= g; break;
                case RectMask { Enabled: true } m: parts.Mask ??= m; break;
                case Canvas c: parts.Canvas ??= c; break;
            }
        }
        return parts;
    }

    static void Combine(CanvasGroup group, ref UiNodeState state)
    {
        if (group.IgnoreParentGroups)
        {
            state.Alpha = group.Alpha;
            state.Interactable = group.Interactable;
            state.BlocksRaycasts = group.BlocksRaycasts;
            return;
        }
        state.Alpha *= group.Alpha;
        state.Interactable &= group.Interactable;
        state.BlocksRaycasts &= group.BlocksRaycasts;
    }

    /// <summary>The groups and masks above a pass that starts below the top of its hierarchy.</summary>
    static UiNodeState StateAbove(Canvas pass, bool layout)
    {
        var state = new UiNodeState { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
        var parent = pass.Transform.Parent;
        if (parent is null) return state;
        CanvasGroup.Combined(parent, out state.Alpha, out state.Interactable, out state.BlocksRaycasts);
        for (var t = parent; t is not null; t = t.Parent)
        {
            var mask = t.SceneObject.GetComponent<RectMask>();
            if (mask is { Enabled: true }) ClipTo(pass, mask.RectTransform, layout ? mask.RectTransform.RefreshChain() : mask.RectTransform.LaidOut, ref state);
        }
        return state;
    }

    static void ClipTo(Canvas pass, RectTransform mask, Rect rect, ref UiNodeState state)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        mask.WorldCorners(rect, corners);
        var toPass = pass.Transform.WorldToLocalMatrix;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toPass);
            xMin = MathF.Min(xMin, p.X); yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X); yMax = MathF.Max(yMax, p.Y);
        }
        if (state.Clipped)
        {
            xMin = MathF.Max(xMin, state.Clip.X); yMin = MathF.Max(yMin, state.Clip.Y);
            xMax = MathF.Min(xMax, state.Clip.XMax); yMax = MathF.Min(yMax, state.Clip.YMax);
        }
        state.Clip = Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
        state.Clipped = true;
    }

    /// <summary>Whether a world point lies inside the clip of a state.</summary>
    public static bool InsideClip(Canvas pass, in UiNodeState state, Vector3 worldPoint)
    {
        if (!state.Clipped) return true;
        var p = Vector3.Transform(worldPoint, pass.Transform.WorldToLocalMatrix);
        return state.Clip.Contains(new Vector2(p.X, p.Y));
    }
}
