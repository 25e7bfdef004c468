using Forecourt.Engine;

/// <summary>Marks the shop's way in.</summary>
public class Shop : Component
{
    public const string DEBUG_LOG_PREFIX = "[Shop] ";

    public Transform? _entryPoint;

    public Transform? _pEntryPoint => _entryPoint;
}
