using System.Numerics;

namespace Forecourt.Engine;

/// <summary>
/// The once-per-frame GUI pass: asks every drawer to draw, keeps the group and clip stack, the pointer in GUI
/// space and which control holds the pointer, and publishes the recorded commands.
/// </summary>
internal static class GuiPass
{
    struct Frame
    {
        public Vector2 Offset;
        public Rect Clip;
        public bool IsScrollView;
    }

    static List<GuiCommand> _recording = new(), _published = new();
    // Text layouts for the commands with text, reused pass after pass; the published pass keeps its own set.
    static TextLayouts _recordingText = new(), _publishedText = new();

    sealed class TextLayouts
    {
        readonly List<(TextLayout Layout, List<TextRun> Runs)> _pool = new();
        int _used;

        public void Clear() => _used = 0;

        public TextLayout Lay(string text, GuiStyle style, Rect box, Color color)
        {
            if (_used == _pool.Count) _pool.Add((new TextLayout(), new List<TextRun>(1)));
            var (layout, runs) = _pool[_used++];
            runs.Clear();
            runs.Add(new TextRun(0, text.Length, color));
            layout.Build(text, runs, style.FontSize, style.Font, style.Alignment, style.WordWrap, 1f, box.Size, Ui.TextMeasurer);
            return layout;
        }
    }
    static readonly List<Frame> _frames = new();
    static readonly HashSet<Type> _warnedOpen = new();

    public static bool Active { get; private set; }
    public static IReadOnlyList<GuiCommand> Published => _published;

    // The pointer in GUI space for this pass.
    public static Vector2 Pointer;
    public static bool Pressed, Held, Released;

    // Controls are told apart by their call order within a pass.
    static int _nextId;
    public static int HotId;
    public static int ScrollCandidate, BarDragId;
    public static RectAxis BarAxis;
    public static bool ContentDragging;

    // The wheel goes to the innermost scroll view the pointer was over in the last pass (views are told apart
    // by call order, as the other controls are).
    public static float Wheel;
    public static int WheelTarget, NextWheelTarget;
    public static Vector2 PressPosition, DragStartScroll;

    public static int NextId() => ++_nextId;

    /// <summary>A control of the last pass holds the pointer (pressed on it, or dragging a scroll view).</summary>
    public static bool HoldsPointer => Held && (HotId != 0 || BarDragId != 0 || ContentDragging);

    /// <summary>Whether something drawn in the last pass covers a GUI-space point, inside its clip.</summary>
    public static bool Covers(Vector2 point)
    {
        var clip = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var c in _published)
        {
            switch (c.Kind)
            {
                case GuiCommandKind.PushClip or GuiCommandKind.PopClip:
                    clip = c.Rect;
                    break;
                case GuiCommandKind.Label when c.Background.A <= 0f:
                case GuiCommandKind.Frame:
                    break;
                default:
                    if (c.Rect.Contains(point) && clip.Contains(point)) return true;
                    break;
            }
        }
        return false;
    }

    public static void Run()
    {
        var p = UiPointer.Current;
        Pointer = Screen.FlipY(p.Position);
        Pressed = p.Pressed;
        Held = p.Held;
        Released = p.Released;
        if (Pressed) ClearPointerState();
        Wheel = Input.ScrollDelta;
        WheelTarget = NextWheelTarget;
        NextWheelTarget = 0;

        _recording.Clear();
        _recordingText.Clear();
        _frames.Clear();
        _frames.Add(new Frame { Clip = new Rect(0, 0, Screen.Width, Screen.Height) });
        _nextId = 0;
        Active = true;
        try
        {
            // Drawers on top run first (their controls take the pointer first); their commands then move behind
            // the others' in the published list, so they are drawn over them.
            RunDrawers(onTop: true);
            int onTop = _recording.Count;
            RunDrawers(onTop: false);
            if (onTop > 0 && onTop < _recording.Count)
            {
                _moved.Clear();
                for (int i = 0; i < onTop; i++) _moved.Add(_recording[i]);
                _recording.RemoveRange(0, onTop);
                _recording.AddRange(_moved);
                _moved.Clear();
            }
        }
        finally
        {
            Active = false;
        }
        if (Released || !Held) ClearPointerState();
        (_recording, _published) = (_published, _recording);
        (_recordingText, _publishedText) = (_publishedText, _recordingText);
    }

    static readonly List<GuiCommand> _moved = new();

    static void RunDrawers(bool onTop)
    {
        var components = World.Ticking;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c is null || (c._frameHooks & FrameHooks.Gui) == 0 || c is not IGuiDrawer drawer || !c._enableDelivered || !c._started || drawer.DrawsOnTop != onTop) continue;
            RunDrawer(c, drawer);
        }
    }

    static void RunDrawer(Component c, IGuiDrawer drawer)
    {
        Gui.Enabled = true;
        Gui.Color = Color.White;
        int depth = _frames.Count;
        try
        {
            drawer.OnGUI();
        }
        catch (Exception e) when (e is not HookException)
        {
            HookFailures.Report(c, "OnGUI", e);
        }
        if (_frames.Count > depth)
        {
            if (_warnedOpen.Add(c.GetType())) Log.Warning($"OnGUI left {_frames.Count - depth} group(s) or scroll view(s) open; they were closed.", c);
            while (_frames.Count > depth) Pop(_frames[^1].IsScrollView);
        }
    }

    static void ClearPointerState()
    {
        HotId = ScrollCandidate = BarDragId = 0;
        ContentDragging = false;
    }

    public static void Record(GuiCommandKind kind, Rect rect, string text, GuiStyle? style, Color background)
    {
        var tint = Gui.Color;
        var textColor = style is null ? Color.Clear : style.TextColor * tint;
        var command = new GuiCommand(kind, rect, text, style, background * tint, textColor, Gui.Enabled);
        if (style is not null && text.Length > 0) command = command with { Layout = _recordingText.Lay(text, style, command.ContentRect, textColor) };
        _recording.Add(command);
    }

    public static Rect Clip => _frames[^1].Clip;

    /// <summary>A rectangle given in the current group's coordinates, in GUI screen space.</summary>
    public static Rect ToScreen(Rect rect)
    {
        var offset = _frames[^1].Offset;
        return new Rect(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
    }

    public static bool PointerOver(Rect screenRect) => screenRect.Contains(Pointer) && Clip.Contains(Pointer);

    public static void Push(Vector2 offset, Rect clip, bool isScrollView)
    {
        var outer = Clip;
        float xMin = MathF.Max(outer.X, clip.X), yMin = MathF.Max(outer.Y, clip.Y);
        float xMax = MathF.Min(outer.XMax, clip.XMax), yMax = MathF.Min(outer.YMax, clip.YMax);
        var inner = Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
        _frames.Add(new Frame { Offset = offset, Clip = inner, IsScrollView = isScrollView });
        Record(GuiCommandKind.PushClip, inner, "", null, Color.Clear);
    }

    public static void Pop(bool isScrollView)
    {
        string what = isScrollView ? "EndScrollView" : "EndGroup";
        if (_frames.Count <= 1) throw new InvalidOperationException($"{what} without a matching begin.");
        if (_frames[^1].IsScrollView != isScrollView)
            throw new InvalidOperationException($"{what} closes a {(isScrollView ? "group" : "scroll view")}.");
        _frames.RemoveAt(_frames.Count - 1);
        Record(GuiCommandKind.PopClip, Clip, "", null, Color.Clear);
    }

    public static void Reset()
    {
        _recording.Clear();
        _published.Clear();
        _recordingText = new TextLayouts();
        _publishedText = new TextLayouts();
        _frames.Clear();
        _warnedOpen.Clear();
        Active = false;
        Pointer = Vector2.Zero;
        Pressed = Held = Released = false;
        Wheel = 0f;
        WheelTarget = NextWheelTarget = 0;
        _nextId = 0;
        ClearPointerState();
    }
}
