using System.Numerics;

namespace Velorun.Engine;

/// <summary>What a device reports for one frame.</summary>
public sealed class RawInput
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];

    /// <summary>Pointer position in window pixels, origin at the lower-left corner.</summary>
    public Vector2 MousePosition;
    public Vector2 MouseScrollDelta;
    public bool MousePresent = true;

    /// <summary>A gamepad is connected.</summary>
    public bool GamepadPresent;

    /// <summary>Left stick, x right and y up, each -1 to 1.</summary>
    public Vector2 Stick;

    /// <summary>Device tilt; x is the sideways reading used for tilt steering.</summary>
    public Vector3 Acceleration;

    public void Clear()
    {
        Array.Clear(Keys);
        MouseScrollDelta = Vector2.Zero;
        Stick = Vector2.Zero;
        Acceleration = Vector3.Zero;
    }
}

/// <summary>A device or a script that fills the frame's raw input.</summary>
public interface IInputSource
{
    void Poll(RawInput into);
}
