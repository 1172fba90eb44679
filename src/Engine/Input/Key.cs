namespace Doubleroll.Engine.Input;

/// <summary>
/// Keyboard keys the engine reports. Values follow the desktop key codes; the gamepad's buttons
/// that act as keys come after them (the window reads the first gamepad: its d-pad and left
/// stick also hold the arrow keys).
/// </summary>
public enum Key
{
    // Each name is the key's own legend; a summary per key would only repeat it.
#pragma warning disable CS1591
    Space = 32,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Escape = 256, Enter, Tab, Backspace,
    Delete = 261,
    Right = 262, Left, Down, Up,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
#pragma warning restore CS1591

    /// <summary>The gamepad's lower face button (A on most pads).</summary>
    GamepadA = 400,

    /// <summary>The gamepad's start (menu) button.</summary>
    GamepadStart = 401,

    /// <summary>The mouse's right button, held (the left one is the mouse pointer's press).</summary>
    MouseRight = 402,

    /// <summary>The mouse's middle button (a pressed wheel), held.</summary>
    MouseMiddle = 403,
}
