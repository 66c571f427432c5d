namespace Korvane.Platform.Input;

/// <summary>
/// The keys the game may ask about. The window backend maps its own key codes onto these;
/// <see cref="Back"/> is the platform's back action (Escape on a desktop, the back button on a phone).
/// </summary>
public enum InputKey
{
    None = 0,
    Back,
    Enter,
    Space,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Grave,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus,
    Period,
}
