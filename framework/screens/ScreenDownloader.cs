using Forecourt.Engine;

namespace KeltraEngine;

/// <summary>Points at a <see cref="ScreenLoader"/> for code that fetches screens from elsewhere; it has no behaviour of its own.</summary>
public sealed class ScreenDownloader : Component
{
    public const string LOG_TAG = "[ScreenDownloader] ";

    public ScreenLoader? _loader;
}
