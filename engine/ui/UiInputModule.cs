namespace Forecourt.Engine;

/// <summary>
/// The UI event system's input module: it decides which touches the event system sees. The event system
/// reads <see cref="TouchCount"/> and <see cref="GetTouch"/> once per step; they come from the
/// <see cref="InputOverride"/> of the most recently enabled live module, or from <see cref="Input"/>
/// when there is no module or no live override.
/// </summary>
public class UiInputModule : Component
{
    static readonly List<UiInputModule> _enabled = new();

    /// <summary>Replaces the engine's touches for the event system; null (or destroyed) restores them.</summary>
    public UiInputSource? InputOverride { get; set; }

    /// <summary>The module in charge: the most recently enabled one that is still live and enabled.</summary>
    public static UiInputModule? Current
    {
        get
        {
            for (int i = _enabled.Count - 1; i >= 0; i--)
                if (Alive(_enabled[i])) return _enabled[i];
            return null;
        }
    }

    /// <summary>A live override is in place, so the event system's pointer comes from its touches.</summary>
    internal static bool HasOverride => ActiveOverride is not null;

    static UiInputSource? ActiveOverride => Current?.InputOverride is { } o && Alive(o) ? o : null;

    public static int TouchCount => ActiveOverride is { } o ? o.TouchCount : Input.TouchCount;

    public static Touch GetTouch(int index) => ActiveOverride is { } o ? o.GetTouch(index) : Input.GetTouch(index);

    protected internal override void OnEnable()
    {
        _enabled.Remove(this);
        _enabled.Add(this);
    }

    protected internal override void OnDisable() => _enabled.Remove(this);

    internal static void ResetAll() => _enabled.Clear();
}
