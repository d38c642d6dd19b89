namespace Velorun.Engine;

/// <summary>Keys and gamepad buttons the game can read.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Mouse0, Mouse1, Mouse2,

    /// <summary>Gamepad face button south (A / cross).</summary>
    JoystickButton0,

    /// <summary>Gamepad face button east (B / circle).</summary>
    JoystickButton1,

    /// <summary>Gamepad face button west (X / square).</summary>
    JoystickButton2,

    /// <summary>Gamepad face button north (Y / triangle).</summary>
    JoystickButton3,

    /// <summary>Left shoulder.</summary>
    JoystickButton4,

    /// <summary>Right shoulder.</summary>
    JoystickButton5,

    /// <summary>Select / back.</summary>
    JoystickButton6,

    /// <summary>Start.</summary>
    JoystickButton7,

    JoystickDpadLeft, JoystickDpadRight, JoystickDpadUp, JoystickDpadDown,
    Count,
}
