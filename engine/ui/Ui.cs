namespace Forecourt.Engine;

/// <summary>
/// The UI service. Each frame, at <see cref="InputPoint"/> (before the components' updates), the event
/// system delivers the pointer and the scroll views move; at <see cref="LayoutPoint"/> (after the late
/// updates) every canvas is laid out again so UI transforms show this frame's changes. A change of the
/// screen size or safe area lays the canvases out at once. Installed when the engine loads.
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

    internal static void Install() => Screen.Changed += LayoutAll;

    internal static void Reset()
    {
        Canvas.ResetAll();
        ScrollRect.ResetAll();
        EventSystem.Reset();
        UiDrawList.Reset();
        UiPointer.Reset();
        UiPointer.Source = InputUiPointer.Read;
        _passes.Clear();
        TextMeasurer = ApproximateTextMeasurer.Instance;
    }

    internal static void DeliverPointer()
    {
        EventSystem.Process();
        ScrollRect.StepAll(Time.UnscaledDeltaTime);
    }

    /// <summary>Lays out every canvas now (the frame loop does it each frame).</summary>
    public static void LayoutAll()
    {
        Canvas.CollectPasses(_passes);
        foreach (var pass in _passes)
        {
            var visitor = new NoVisit();
            UiTree.Walk(pass, ref visitor);
        }
    }
}
