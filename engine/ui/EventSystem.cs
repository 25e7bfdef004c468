using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// Delivers the primary pointer (<see cref="UiPointer"/>) to the UI once per step, at
/// <see cref="Ui.InputPoint"/> (before the components' updates, so a press handler sees the game state of the
/// frame the release happened in, as drawn); a press or release comes in the frame's first step only. A press hit-tests every canvas: the top object under the pointer
/// is the last one drawn, except that an overlay canvas is always above a world-space one and, among
/// world-space canvases of the same sorting order, the nearer hit wins. Objects taking the pointer are
/// enabled graphics with <see cref="Graphic.RaycastTarget"/> and enabled buttons, outside canvas groups that
/// do not block the pointer, inside any <see cref="RectMask"/> above them. The press goes to the first button
/// on the hit object or above it; a release over that same button clicks it if it is interactable. A press
/// inside a <see cref="ScrollRect"/> that moves <see cref="DragThreshold"/> pixels becomes a drag of it and
/// clicks nothing. A press on a <see cref="Slider"/> belongs to the slider until the release: it sets the value
/// under the pointer at once and follows every move.
/// </summary>
public static class EventSystem
{
    struct HitVisitor : IUiVisitor
    {
        public Ray Ray;
        public Canvas Pass;
        public RectTransform? Target;
        public Vector3 Point;
        public float Distance;

        public void Visit(in UiParts parts, Rect rect, in UiNodeState state)
        {
            if (!state.BlocksRaycasts) return;
            if (parts.Button is null && parts.Graphic is not { RaycastTarget: true }) return;
            var rt = parts.Rect!;
            if (!rt.IntersectPlane(Ray, out var point, out float distance)) return;
            var local = rt.Transform.InverseTransformPoint(point);
            if (!rect.Contains(new Vector2(local.X, local.Y)) || !UiTree.InsideClip(Pass, state, point)) return;
            // Later in hierarchy order is drawn on top.
            Target = rt;
            Point = point;
            Distance = distance;
        }
    }

    static readonly List<Canvas> _passes = new();
    static Button? _pressed;
    static Slider? _slider;
    static Slider? _selectedSlider;
    static bool _downSent;
    static ScrollRect? _dragCandidate;
    static bool _dragging;
    static Vector2 _pressPosition;

    /// <summary>Pointer movement in pixels after which a press inside a scroll view becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The button the pointer is holding down, or null.</summary>
    public static Button? PressedButton => EngineObject.Alive(_pressed) ? _pressed : null;

    /// <summary>The slider the pointer is holding, or null.</summary>
    public static Slider? DraggedSlider => EngineObject.Alive(_slider) ? _slider : null;

    /// <summary>The slider pressed last, which the arrow keys step; null once a press lands elsewhere.</summary>
    public static Slider? SelectedSlider => EngineObject.Alive(_selectedSlider) ? _selectedSlider : null;

    /// <summary>Ends the selected slider's hold on the arrow keys (the focus takes them back).</summary>
    public static void ClearSelectedSlider() => _selectedSlider = null;

    /// <summary>A scroll view is being dragged by the pointer.</summary>
    public static bool IsDragging => _dragging;

    /// <summary>The topmost UI object that takes the pointer at a screen point (pixels, origin bottom-left).</summary>
    public static bool Raycast(Vector2 screenPoint, out UiRaycastHit hit)
    {
        hit = default;
        bool found = false;
        // Only UI made or moved since the frame's layout point is laid out first; otherwise this only reads.
        Ui.EnsureLaidOut();
        Canvas.CollectPasses(_passes);
        foreach (var pass in _passes)
        {
            if (!pass.TryScreenPointToRay(screenPoint, out var ray)) continue;
            var visitor = new HitVisitor { Ray = ray, Pass = pass };
            UiTree.Walk(pass, ref visitor);
            if (visitor.Target is null) continue;
            if (found && BothWorldSameOrder(hit.Canvas, pass) && visitor.Distance > hit.Distance) continue;
            hit = new UiRaycastHit(visitor.Target, pass, visitor.Point, visitor.Distance);
            found = true;
        }
        return found;
    }

    /// <summary>Some UI object, or the immediate-mode GUI drawn last (<see cref="Gui.IsPointerOver"/>), takes the pointer where it is now.</summary>
    public static bool IsPointerOverUi()
    {
        var position = UiPointer.Current.Position;
        return Gui.IsPointerOver(position) || Raycast(position, out _);
    }

    /// <summary>
    /// Two canvases drawn inside the scene in one order are seen by depth, so the nearer hit wins; every other
    /// pair is seen in drawing order, and the later pass wins.
    /// </summary>
    static bool BothWorldSameOrder(Canvas a, Canvas b) =>
        a.RootCanvas.Layer == 0 && b.RootCanvas.Layer == 0 && a.SortingOrder == b.SortingOrder;

    internal static void Process()
    {
        var pointer = UiPointer.Current;
        if (pointer.Pressed) Press(pointer.Position);
        if (pointer.Pressed || pointer.Held) Move(pointer.Position);
        if (pointer.Released) Release(pointer.Position);
        else if (!pointer.Held && (_pressed is not null || _dragCandidate is not null || _slider is not null)) EndPress(); // the pointer went away
    }

    static void Press(Vector2 position)
    {
        EndPress();
        _selectedSlider = null;
        if (!Raycast(position, out var hit)) return;
        _pressPosition = position;
        // A slider takes the press whole: it is set and dragged, never clicked or scrolled.
        if (InParents<Slider>(hit.Target.Transform) is { } slider && slider.IsInteractable())
        {
            _slider = _selectedSlider = slider;
            slider.MoveTo(position);
            return;
        }
        _pressed = InParents<Button>(hit.Target.Transform);
        _dragCandidate = InParents<ScrollRect>(hit.Target.Transform);
        if (_pressed is not null && _pressed.IsInteractable())
        {
            _downSent = true;
            _pressed.OnPointerDown.Invoke();
        }
    }

    static void Move(Vector2 position)
    {
        if (EngineObject.Alive(_slider))
        {
            if (_slider!.IsInteractable()) _slider.MoveTo(position);
            return;
        }
        if (!EngineObject.Alive(_dragCandidate) || !_dragCandidate!.IsActiveAndEnabled) return;
        if (!_dragging && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            SendUp();
            _pressed = null;
            _dragCandidate.BeginDrag(_pressPosition);
        }
        if (_dragging) _dragCandidate.Drag(position);
    }

    static void Release(Vector2 position)
    {
        var button = _pressed;
        EndPress();
        if (button is null || !EngineObject.Alive(button)) return;
        if (button.IsInteractable() && Raycast(position, out var hit) && InParents<Button>(hit.Target.Transform) == button)
            button.OnClick.Invoke();
    }

    static void SendUp()
    {
        if (_downSent && EngineObject.Alive(_pressed)) _pressed!.OnPointerUp.Invoke();
        _downSent = false;
    }

    /// <summary>Ends any press or drag without a click.</summary>
    static void EndPress()
    {
        if (_dragging && EngineObject.Alive(_dragCandidate)) _dragCandidate!.EndDrag();
        SendUp();
        Clear();
    }

    static void Clear()
    {
        _pressed = null;
        _slider = null;
        _downSent = false;
        _dragCandidate = null;
        _dragging = false;
    }

    static T? InParents<T>(Transform from) where T : Component
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is { IsActiveAndEnabled: true }) return c;
        }
        return null;
    }

    internal static void Reset()
    {
        _passes.Clear();
        Clear();
        _selectedSlider = null;
        DragThreshold = 10f;
    }
}
