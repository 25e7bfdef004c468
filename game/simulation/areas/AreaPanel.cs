/// <summary>
/// Where an area's upgrade button asks for its panel. The in-game screen registers itself here while it is the
/// current one; with none registered a press only glides the camera to the area.
/// </summary>
public static class AreaPanel
{
    /// <summary>The panel shown for a pressed area's upgrade button.</summary>
    public interface IAreaPanelHost
    {
        void ShowAreaPanel(AreaBase area);
    }

    static IAreaPanelHost? _current;

    public static IAreaPanelHost? _pCurrent => _current;

    public static void Register(IAreaPanelHost host) => _current = host;

    /// <summary>Forgets the host, if it is the registered one.</summary>
    public static void Unregister(IAreaPanelHost host)
    {
        if (ReferenceEquals(_current, host)) _current = null;
    }

    internal static void ResetStatics() => _current = null;
}
