using Forecourt.Engine;

namespace Forecourt.App;

/// <summary>Key names as scripts write them: the engine's key names, any case ("escape", "F1", "A").</summary>
public static class KeyNames
{
    // Only a plain name: Enum.TryParse alone would also take numbers and comma-joined flag lists ("A,B" is C).
    public static bool TryParse(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && name.Length > 0 && char.IsLetter(name[0]) && name.All(char.IsLetterOrDigit);
}
