namespace KeltraEngine;

/// <summary>One screen template for the <see cref="ScreenLoader"/>, and whether it is the screen to show once all are loaded.</summary>
[Serializable]
public sealed class ScreenLoaderInfo
{
    public ScreenBase? screenBase;
    public bool immediatelyShowOnLoad;

    public ScreenLoaderInfo() { }

    public ScreenLoaderInfo(ScreenBase? screen) => screenBase = screen;
}
