using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Key names as scripts write them: the engine's key names, any case ("escape", "F1", "A").</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !int.TryParse(name, out _);
}
