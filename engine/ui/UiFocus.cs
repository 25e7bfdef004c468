namespace Forecourt.Engine;

/// <summary>
/// The button that keyboard and game-pad input act on: code that moves a focus (a d-pad navigator) sets
/// <see cref="Button"/>, the submit press (<see cref="Input.SubmitPressed"/>) clicks it at the UI's input point,
/// and the backend draws a highlight around it, over everything else, wherever it is on screen (on an overlay
/// or floating in the world). A focused button that is hidden, destroyed, off any canvas or off the screen shows
/// no highlight and takes no press.
/// </summary>
/// <remarks>
/// The arrow keys act on one thing at a time. A slider the pointer pressed last (<see cref="EventSystem.SelectedSlider"/>)
/// has them, and then the highlight rings the slider and the submit press clicks nothing; focusing a button
/// (or <see cref="TakeDirections"/>) ends the slider's hold. An overlay that steers itself with the same keys (a
/// developer menu) suspends the focus while it is up: no press, no highlight, no slider steps, and navigators
/// leave the focus where it is.
/// The highlight follows a browser's focus-visible rule: it shows only once the keyboard or a game pad has been
/// used (a key other than a modifier or a function key, a pad's button or its stick), and goes at the next press
/// of the pointer, until the keys are used again. The focus itself stays where it is either way, so Enter still
/// presses the focused button and a slider pressed last still takes the arrows.
/// </remarks>
public static class UiFocus
{
    public static readonly Color DefaultHighlightColor = new(1f, 0.78f, 0.1f);
    public const float DefaultHighlightThickness = 4f;
    public const float DefaultHighlightMargin = 6f;

    static Button? _button;
    static bool _isRingShown;
    // The keys that show the ring: all but modifiers and function keys (a screenshot or full screen is no move of the focus).
    static readonly Key[] _ringKeys = Enum.GetValues<Key>().Where(k => k != Key.None && k is not (>= Key.F1 and <= Key.F12) and not (>= Key.RightShift and <= Key.LeftAlt)).ToArray();
    // One entry per owner, so the list is as long as the overlays that are up at once.
    static readonly List<object> _suspenders = new();

    /// <summary>The focused button, or null; a destroyed one reads as null.</summary>
    public static Button? Button
    {
        get => EngineObject.Alive(_button) ? _button : null;
        set
        {
            var old = Button;
            _button = value;
            if (value is not null) EventSystem.ClearSelectedSlider();
            if (!ReferenceEquals(old, Button)) Changed?.Invoke(old, Button);
        }
    }

    /// <summary>The focus moved: from the first button to the second (either may be null). A destroyed button goes without a word.</summary>
    public static event Action<Button?, Button?>? Changed;

    /// <summary>The keyboard or a game pad was used since the pointer was last pressed, so the highlight shows.</summary>
    public static bool IsRingShown => _isRingShown;

    /// <summary>An overlay has taken the keyboard and the pad for itself (see <see cref="Suspend"/>).</summary>
    public static bool IsSuspended => _suspenders.Count > 0;

    /// <summary>The arrows and the stick are free to move the focus: nothing has suspended it and no slider holds them.</summary>
    public static bool DirectionsAreFree => !IsSuspended && EventSystem.SelectedSlider is null;

    public static Color HighlightColor { get; set; } = DefaultHighlightColor;

    /// <summary>Width of the highlight's ring, in screen pixels.</summary>
    public static float HighlightThickness { get; set; } = DefaultHighlightThickness;

    /// <summary>How far the ring stands outside the button's rectangle, in screen pixels.</summary>
    public static float HighlightMargin { get; set; } = DefaultHighlightMargin;

    /// <summary>Holds the focus still for <paramref name="owner"/> until it calls <see cref="Resume"/>; twice counts once.</summary>
    public static void Suspend(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_suspenders.Contains(owner)) _suspenders.Add(owner);
    }

    /// <summary>Lets go of <paramref name="owner"/>'s hold; an owner that holds none changes nothing.</summary>
    public static void Resume(object owner)
    {
        if (owner is not null) _suspenders.Remove(owner);
    }

    /// <summary>Takes the arrows back from a selected slider (Tab does, before it moves the focus).</summary>
    public static void TakeDirections() => EventSystem.ClearSelectedSlider();

    /// <summary>The highlight's outer rectangle in screen pixels (origin bottom-left); false when nothing shows one.</summary>
    public static bool TryGetHighlightRect(out Rect rect)
    {
        rect = default;
        if (IsSuspended || !_isRingShown) return false;
        if (EventSystem.SelectedSlider is { } slider)
            return slider.IsActiveAndEnabled && TryGetRing(slider.RectTransform, out rect);
        var button = Button;
        return button is not null && button.IsActiveAndEnabled && TryGetRing(button.RectTransform, out rect);
    }

    static bool TryGetRing(RectTransform target, out Rect rect)
    {
        rect = default;
        if (!TryGetOnScreenRect(target, out var r)) return false;
        float grow = HighlightMargin + HighlightThickness;
        rect = new Rect(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        return true;
    }

    static bool TryGetOnScreenRect(RectTransform target, out Rect r)
    {
        Ui.EnsureLaidOut();
        return target.TryGetScreenRect(out r) && r.XMax > 0f && r.X < Screen.Width && r.YMax > 0f && r.Y < Screen.Height;
    }

    /// <summary>Clicks the focused button as a tap would, if it can be pressed and can be seen; true when it was clicked.</summary>
    public static bool Submit()
    {
        if (!DirectionsAreFree) return false;
        var button = Button;
        if (button is null || !button.IsInteractable() || !TryGetOnScreenRect(button.RectTransform, out _)) return false;
        button.OnClick.Invoke();
        return true;
    }

    internal static void Process()
    {
        if (Input.PointerPressed) _isRingShown = false;
        else if (KeysUsed()) _isRingShown = true;
        if (Input.SubmitPressed) Submit();
    }

    static bool KeysUsed()
    {
        foreach (var key in _ringKeys)
            if (Input.GetKeyDown(key)) return true;
        return Input.GetAxis(Input.HorizontalAxis) != 0f || Input.GetAxis(Input.VerticalAxis) != 0f;
    }

    internal static void Reset()
    {
        _button = null;
        _isRingShown = false;
        _suspenders.Clear();
        Changed = null;
        HighlightColor = DefaultHighlightColor;
        HighlightThickness = DefaultHighlightThickness;
        HighlightMargin = DefaultHighlightMargin;
    }
}
