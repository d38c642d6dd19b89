/*
 * Turns raylib's keyboard, mouse and gamepad state into the engine's RawInput, a fresh snapshot on
 * every Poll. DesktopWindow creates the one instance and sets it as the host's input source.
 * Static tables pair engine key codes with raylib keys and pad buttons, and Poll walks them to
 * fill one key array indexed by KeyCode. The steps in Poll build on each other: held keys first,
 * then quick taps, then mouse and gamepad, and last the tilt, which reads the keys and stick
 * already written.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>
/// Keyboard, mouse (position from the lower-left corner, y up), wheel and the first gamepad. The tilt reading
/// comes from the left and right arrow keys (or A and D), or else the gamepad's left stick.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Sideways tilt reported while a left or right key is held.</summary>
    public float KeyTilt = 0.5f;

    /// <summary>Stick movement smaller than this reads as centred.</summary>
    public float StickDeadZone = 0.15f;

    private static readonly (KeyCode Code, KeyboardKey Key)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// The reverse of KeyMap, indexed by raylib key number. It must stay declared below KeyMap:
    /// static fields initialise in textual order, and its builder reads that table.
    /// </summary>
    private static readonly KeyCode[] CodeOfKey = BuildCodeOfKey();

    private static readonly (KeyCode Code, GamepadButton Button)[] PadMap =
    {
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickDpadLeft, GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickDpadRight, GamepadButton.LeftFaceRight),
        (KeyCode.JoystickDpadUp, GamepadButton.LeftFaceUp),
        (KeyCode.JoystickDpadDown, GamepadButton.LeftFaceDown),
    };

    public void Poll(RawInput into)
    {
        into.Clear();
        var keys = into.Keys;
        for (var i = 0; i < KeyMap.Length; i++)
        {
            keys[(int)KeyMap[i].Code] = RL.IsKeyDown(KeyMap[i].Key);
        }
        // A key pressed and let go between two frames (a quick tap in a slow frame) reads as held for this frame,
        // so the press still counts; the next frame sees it let go.
        for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            // The unsigned comparison rejects negative numbers as well as those past the table's
            // end; keys that KeyMap doesn't list are skipped too.
            if ((uint)key < (uint)CodeOfKey.Length && CodeOfKey[key] != KeyCode.None)
            {
                keys[(int)CodeOfKey[key]] = true;
            }
        }
        keys[(int)KeyCode.Mouse0] = RL.IsMouseButtonDown(MouseButton.Left);
        keys[(int)KeyCode.Mouse1] = RL.IsMouseButtonDown(MouseButton.Right);
        keys[(int)KeyCode.Mouse2] = RL.IsMouseButtonDown(MouseButton.Middle);
        var mouse = RL.GetMousePosition();
        // Raylib measures y down from the top, so it is flipped: in a window 720 high, a y of 100
        // becomes 620.
        into.MousePosition = new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y);
        into.MouseScrollDelta = RL.GetMouseWheelMoveV();
        into.MousePresent = RL.IsCursorOnScreen();

        into.GamepadPresent = RL.IsGamepadAvailable(0);
        if (into.GamepadPresent)
        {
            for (var i = 0; i < PadMap.Length; i++)
            {
                keys[(int)PadMap[i].Code] = RL.IsGamepadButtonDown(0, PadMap[i].Button);
            }
            var stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // The dead zone is round and tests both axes together: (0.1, 0.1) has length 0.14 and
            // reads as zero, while (0.12, 0.12) has length 0.17 and passes unscaled.
            into.Stick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
        }

        var tilt = 0f;
        if (keys[(int)KeyCode.LeftArrow] || keys[(int)KeyCode.A])
        {
            tilt -= KeyTilt;
        }
        if (keys[(int)KeyCode.RightArrow] || keys[(int)KeyCode.D])
        {
            tilt += KeyTilt;
        }
        // Keys win over the stick: with left held and the stick at 0.8, x is -0.5. Left and right
        // held together cancel to 0, which hands the tilt back to the stick.
        into.Acceleration = new Vector3(tilt != 0f ? tilt : into.Stick.X, 0f, -1f);
    }

    private static KeyCode[] BuildCodeOfKey()
    {
        // One slot per number up to the largest raylib key in the map; slots no pair fills keep
        // the enum's zero value.
        var codes = new KeyCode[KeyMap.Max(k => (int)k.Key) + 1];
        foreach (var (code, key) in KeyMap)
        {
            codes[(int)key] = code;
        }
        return codes;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Adding i to both sides relies on the letters running in the same unbroken order in
            // both enums, so i = 2 pairs C with C; the digits and function keys below do likewise.
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        map.Add((KeyCode.Space, KeyboardKey.Space));
        map.Add((KeyCode.Return, KeyboardKey.Enter));
        map.Add((KeyCode.Escape, KeyboardKey.Escape));
        map.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        map.Add((KeyCode.Tab, KeyboardKey.Tab));
        map.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        map.Add((KeyCode.RightArrow, KeyboardKey.Right));
        map.Add((KeyCode.UpArrow, KeyboardKey.Up));
        map.Add((KeyCode.DownArrow, KeyboardKey.Down));
        map.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        map.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        map.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        map.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        map.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
