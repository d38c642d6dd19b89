/*
 * Collects calls made between frames and hands them over when InputState.BeginFrame polls once a
 * frame. Keys and the pointer, stick and tilt values persist until changed, while taps and scroll
 * last one poll.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>Input driven by code: tests, headless runs and the autopilot.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] held = new bool[(int)KeyCode.Count];
    private readonly List<KeyCode> releaseNextFrame = new();
    private readonly List<KeyCode> tapped = new();
    private Vector2 scroll;

    public Vector2 MousePosition { get; set; }
    public Vector2 Stick { get; set; }
    public Vector3 Acceleration { get; set; }
    public bool GamepadPresent { get; set; }

    public void Press(KeyCode key) => held[(int)key] = true;

    /// <summary>
    /// A Press undone before the next Poll is never seen; use Tap for that.
    /// </summary>
    public void Release(KeyCode key) => held[(int)key] = false;

    /// <summary>Holds the key for exactly one frame.</summary>
    public void Tap(KeyCode key) => tapped.Add(key);

    /// <summary>
    /// Adds up until the next Poll, so two scrolls of 1 read as 2.
    /// </summary>
    public void Scroll(Vector2 delta) => scroll += delta;

    /// <summary>Presses the left button at a position for one frame.</summary>
    public void Click(Vector2 position)
    {
        MousePosition = position;
        Tap(KeyCode.Mouse0);
    }

    public void Poll(RawInput into)
    {
        // Releases come before new taps, so a key tapped again for the very next frame stays held
        // and gives no second key-down.
        for (var i = 0; i < releaseNextFrame.Count; i++)
        {
            held[(int)releaseNextFrame[i]] = false;
        }
        releaseNextFrame.Clear();
        for (var i = 0; i < tapped.Count; i++)
        {
            held[(int)tapped[i]] = true;
            releaseNextFrame.Add(tapped[i]);
        }
        tapped.Clear();
        Array.Copy(held, into.Keys, held.Length);
        into.MousePosition = MousePosition;
        into.MouseScrollDelta = scroll;
        scroll = Vector2.Zero;
        into.Stick = Stick;
        into.Acceleration = Acceleration;
        into.GamepadPresent = GamepadPresent;
    }
}
