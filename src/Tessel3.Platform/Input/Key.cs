/*
 * Names the keys that InputRouter tracks as held, pressed or released.
 */
namespace Tessel3.Platform;

/// <summary>The keys the game can ask about.</summary>
public enum Key
{
    /// <summary>
    /// None is zero, so a default Key is None.
    /// </summary>
    None, Escape, Enter, Space, Backspace, Tab,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    /// <summary>
    /// F11 has the value after F5, so offsets from F1 hold only through F5.
    /// </summary>
    Left, Right, Up, Down, F1, F2, F3, F4, F5, F11, F12,
    LeftShift, RightShift, LeftAlt, RightAlt, LeftControl, RightControl,
}
