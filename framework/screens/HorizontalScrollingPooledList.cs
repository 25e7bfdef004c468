using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A scrolling pooled list whose elements run from the left to the right.</summary>
public sealed class HorizontalScrollingPooledList : ScrollingPooledListBase
{
    public new const string LOG_TAG = "[HorizontalScrollingPooledList] ";

    protected override RectAxis _pScrollAxis => RectAxis.Horizontal;

    protected override string _pLogTag => LOG_TAG;
}
