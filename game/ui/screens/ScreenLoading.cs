/// <summary>
/// The plain cover shown while the station loads. It shows at once, over whatever is below, and keeps its own
/// full-screen layout: it neither fades in nor fits the safe area.
/// </summary>
public class ScreenLoading : ScreenBaseProject<ScreenLoading>
{
    public const string DEBUG_LOG_PREFIX = "[ScreenLoading] ";

    protected override bool _pAdaptsOnShow => false;
}
