using System.Numerics;

namespace Velorun.Engine;

/// <summary>The running host's input: keys, axes "Horizontal" and "Vertical", touches, tilt and the wheel.</summary>
public static class Input
{
    private static InputState? State => GameHost.Current?.InputState;

    public static bool GetKey(KeyCode key) => State is { } s && s.Current.Keys[(int)key];

    public static bool GetKeyDown(KeyCode key) => State is { } s && s.Current.Keys[(int)key] && !s.Previous.Keys[(int)key];

    public static bool GetKeyUp(KeyCode key) => State is { } s && !s.Current.Keys[(int)key] && s.Previous.Keys[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Pointer position in window pixels, origin lower-left.</summary>
    public static Vector2 MousePosition => State?.Current.MousePosition ?? Vector2.Zero;

    public static Vector2 MouseScrollDelta => State?.Current.MouseScrollDelta ?? Vector2.Zero;

    /// <summary>Tilt reading: x is -1 (left) to 1 (right), from the keys or the stick on the desktop.</summary>
    public static Vector3 Acceleration => State?.Current.Acceleration ?? Vector3.Zero;

    /// <summary>The player did something this frame: a key or button held, the pointer moved, the wheel or the stick turned.</summary>
    public static bool AnyInput => State?.AnyInput ?? false;

    /// <summary>A key, mouse button or gamepad button was pressed this frame (held ones do not count).</summary>
    public static bool AnyKeyDown => State?.AnyKeyDown ?? false;

    /// <summary>A gamepad is connected.</summary>
    public static bool GamepadPresent => State?.Current.GamepadPresent ?? false;

    public static bool PointerOverUI => State?.PointerOverUI ?? false;

    /// <summary>"Horizontal" or "Vertical", smoothed; other names read 0.</summary>
    public static float GetAxis(string name) => State is null ? 0f : name switch
    {
        "Horizontal" => State.Horizontal,
        "Vertical" => State.Vertical,
        _ => 0f,
    };

    /// <summary>The axis without smoothing: -1, 0 or 1 from keys, or the stick's value.</summary>
    public static float GetAxisRaw(string name) => State is null ? 0f : name switch
    {
        "Horizontal" => State.RawAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D, State.Current.Stick.X),
        "Vertical" => State.RawAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W, State.Current.Stick.Y),
        _ => 0f,
    };

    /// <summary>1 while the left mouse button is down (the mouse is touch 0), else 0.</summary>
    public static int TouchCount => GetMouseButton(0) || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        var s = State;
        if (index != 0 || s is null)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began
            : GetMouseButtonUp(0) ? TouchPhase.Ended
            : s.Current.MousePosition != s.Previous.MousePosition ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, s.Current.MousePosition, phase);
    }
}
