using Forecourt.Engine;

/// <summary>
/// The plain cover shown while the station loads. It shows at once, over whatever is below, and keeps its own
/// full-screen layout: it neither fades in nor fits the safe area.
/// </summary>
public class ScreenLoading : ScreenBaseProject<ScreenLoading>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenLoading] ";

    protected override bool _pAdaptsOnShow => false;

    /// <summary>Set once by the template: the line under the title.</summary>
    public Text? _note;

    /// <summary>Said in place of the loading line when the station can't open.</summary>
    public void ShowFailure(string message)
    {
        if (_note is null) return;
        _note.Value = message;
        _note.FontSize = 22f;
    }
}
