using System.Numerics;

namespace Velorun.Engine;

/// <summary>One touch: the mouse is touch 0 while its left button is down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>The frame's input, held / pressed / released, made from the source's raw readings.</summary>
public sealed class InputState
{
    private readonly RawInput current = new();
    private readonly RawInput previous = new();
    private float horizontal;
    private float vertical;

    public InputState(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }

    /// <summary>Set by the user-interface system each frame when the pointer is over a widget.</summary>
    public bool PointerOverUI { get; set; }

    internal bool AnyInput =>
        Array.IndexOf(current.Keys, true) >= 0
        || current.MousePosition != previous.MousePosition
        || current.MouseScrollDelta != Vector2.Zero
        || current.Stick.LengthSquared() > 0.04f;

    /// <summary>A key, mouse button or gamepad button went down this frame.</summary>
    internal bool AnyKeyDown
    {
        get
        {
            for (var i = 0; i < current.Keys.Length; i++)
            {
                if (current.Keys[i] && !previous.Keys[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal RawInput Current => current;

    /// <summary>Hides this frame's press of a key from everyone who reads the input after the caller (it still reads as held).</summary>
    internal void ConsumeKeyDown(KeyCode key) => previous.Keys[(int)key] |= current.Keys[(int)key];

    internal RawInput Previous => previous;

    internal float Horizontal => horizontal;

    internal float Vertical => vertical;

    internal void BeginFrame()
    {
        Array.Copy(current.Keys, previous.Keys, current.Keys.Length);
        previous.MousePosition = current.MousePosition;
        current.Clear();
        Source.Poll(current);
        var dt = Time.UnscaledDeltaTime;
        horizontal = Smooth(horizontal, RawAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D, current.Stick.X), dt);
        vertical = Smooth(vertical, RawAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W, current.Stick.Y), dt);
    }

    internal float RawAxis(KeyCode neg1, KeyCode neg2, KeyCode pos1, KeyCode pos2, float stick)
    {
        var v = 0f;
        if (current.Keys[(int)neg1] || current.Keys[(int)neg2])
        {
            v -= 1f;
        }
        if (current.Keys[(int)pos1] || current.Keys[(int)pos2])
        {
            v += 1f;
        }
        if (MathF.Abs(stick) > 0.2f)
        {
            v += stick;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    // Moves toward the raw value at 3 units a second, snapping through zero on a reversal.
    private static float Smooth(float value, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f)
        {
            value = 0f;
        }
        return Mathf.MoveTowards(value, target, 3f * dt);
    }
}
