namespace MergeBattery.Engine.Input;

/// <summary>
/// Keyboard keys the game can bind, numbered as the window library numbers them (GLFW's codes, which
/// raylib uses too), so a desktop backend passes its codes straight through.
/// </summary>
public enum Key
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Zero = 48, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    Semicolon = 59,
    Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal = 330,
    KeypadDivide = 331,
    KeypadMultiply = 332,
    KeypadSubtract = 333,
    KeypadAdd = 334,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}

/// <summary>
/// A gamepad's buttons, named by where they sit (the face buttons as an Xbox pad labels them), numbered as
/// raylib numbers them.
/// </summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1,
    DpadRight = 2,
    DpadDown = 3,
    DpadLeft = 4,
    /// <summary>Y on an Xbox pad, the triangle on a PlayStation one.</summary>
    Y = 5,
    /// <summary>B, the circle.</summary>
    B = 6,
    /// <summary>A, the cross.</summary>
    A = 7,
    /// <summary>X, the square.</summary>
    X = 8,
    LeftBumper = 9,
    LeftTrigger = 10,
    RightBumper = 11,
    RightTrigger = 12,
    /// <summary>Back, View, Select or Share.</summary>
    Back = 13,
    Guide = 14,
    /// <summary>Start, Menu or Options.</summary>
    Start = 15,
    LeftStick = 16,
    RightStick = 17,
}
