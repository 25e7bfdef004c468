using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>A scrolling pooled list whose elements stack from the top down.</summary>
public sealed class VerticalScrollingPooledList : ScrollingPooledListBase
{
    public new const string LOG_TAG = "[VerticalScrollingPooledList] ";

    protected override RectAxis _pScrollAxis => RectAxis.Vertical;

    protected override string _pLogTag => LOG_TAG;
}
