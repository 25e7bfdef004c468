namespace Forecourt.Engine;

/// <summary>
/// The UI service. In each step of a frame, at <see cref="InputPoint"/> (before the components' updates), the
/// event system delivers the pointer (a press or release in the frame's first step only), the focused button takes
/// a submit press, and the scroll views move by the step's time; at <see cref="LayoutPoint"/> (after the late
/// updates) every canvas is laid out, once, so UI transforms show this step's changes (a new screen size
/// reaches the layout there), unless no UI changed since the last pass: then nothing is. Hit tests and the draw list read that layout and change nothing.
/// </summary>
public static class Ui
{
    public const FramePoint InputPoint = FramePoint.BeforeUpdate;
    public const FramePoint LayoutPoint = FramePoint.AfterLateUpdate;

    struct NoVisit : IUiVisitor
    {
        public void Visit(in UiParts parts, Rect rect, in UiNodeState state) { }
    }

    static readonly List<Canvas> _passes = new();

    internal static readonly TextLayout ScratchLayout = new();

    /// <summary>Measures text for wrapping; the backend sets its font measurer, headless runs approximate.</summary>
    public static ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    internal static void Reset()
    {
        Canvas.ResetAll();
        ScrollRect.ResetAll();
        EventSystem.Reset();
        UiDrawList.Reset();
        UiPointer.Reset();
        UiPointer.Source = InputUiPointer.Read;
        UiFocus.Reset();
        _passes.Clear();
        TextMeasurer = ApproximateTextMeasurer.Instance;
        _laidOutVersion = _laidOutStructure = -1;
        _laidOutChanges = -1;
        _laidOutScreen = default;
    }

    internal static void DeliverPointer()
    {
        EventSystem.Process();
        UiFocus.Process();
        ScrollRect.StepAll(Time.UnscaledDeltaTime);
    }

    // What the last layout pass saw; while it all holds, the rectangles and transforms are as laid out.
    static int _version, _laidOutVersion = -1, _laidOutStructure = -1;
    static long _laidOutChanges = -1;
    static (int, int, Rect) _laidOutScreen;

    /// <summary>A setting that moves rectangles changed (an anchor, a canvas's mode, a scaler).</summary>
    internal static void Invalidate() => _version++;

    static bool IsLaidOut
    {
        get
        {
            if (_laidOutVersion != _version || _laidOutStructure != World.StructureVersion || _laidOutScreen != (Screen.Width, Screen.Height, Screen.SafeArea))
                return false;
            if (_laidOutChanges == Transform.RectChangeCount) return true;
            // Only UI objects moved through their transforms (tweens). A move leaves the object's rectangle and all
            // below it as they were, and the object reads it back into its anchored position whenever that is asked,
            // as its next layout would: no pass, unless an overlay canvas's root moved, which the layout puts back.
            if (Canvas.AnyOverlayRootMoved()) return false;
            _laidOutChanges = Transform.RectChangeCount;
            return true;
        }
    }

    /// <summary>Lays out every canvas now; the frame loop does it once a step, at <see cref="LayoutPoint"/>, when something changed.</summary>
    public static void LayoutAll()
    {
        Canvas.CollectPasses(_passes);
        foreach (var pass in _passes)
        {
            var visitor = new NoVisit();
            UiTree.Walk(pass, ref visitor, layout: true);
        }
        _laidOutVersion = _version;
        _laidOutChanges = Transform.RectChangeCount;
        _laidOutStructure = World.StructureVersion;
        _laidOutScreen = (Screen.Width, Screen.Height, Screen.SafeArea);
    }

    /// <summary>
    /// Before a hit test or the draw list: lays out only if something moved, changed or came since the last
    /// pass (UI made or moved this step, before the step's layout point). After the last step's layout point,
    /// nothing has, so they only read.
    /// </summary>
    internal static void EnsureLaidOut()
    {
        if (!IsLaidOut) LayoutAll();
    }
}
