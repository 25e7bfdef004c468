namespace Forecourt.Engine;

/// <summary>
/// Keyboard keys, and the face and shoulder buttons of a game pad. The numbers follow the classic key codes (Escape is 27, letters are their lower-case
/// character codes), so code that speaks of "key code 27" means <see cref="Escape"/>.
/// </summary>
public enum Key
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Enter = 13,
    Escape = 27,
    Space = 32,
    Digit0 = 48, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,

    // The first game pad's buttons, by their place on the pad (south is A on one maker's pads, cross on another's).
    GamepadSouth = 330,
    GamepadEast = 331,
    GamepadWest = 332,
    GamepadNorth = 333,
    GamepadLeftShoulder = 334,
    GamepadRightShoulder = 335,
}
