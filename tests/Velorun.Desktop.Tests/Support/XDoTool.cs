using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Desktop.Tests.Support;

/// <summary>Sends real key presses and clicks to a window through xdotool.</summary>
public static class XDoTool
{
    public static bool Installed => File.Exists("/usr/bin/xdotool");

    /// <summary>The id of the first window whose title matches.</summary>
    public static string FindWindow(string title) => Run("search --name " + Quote(title)).Split('\n')[0].Trim();

    /// <summary>
    /// Presses and releases a key, each seen by the window before the next: frames run until the window's own key
    /// state shows the change (a press and release within one poll is missed), with no wall-clock wait.
    /// </summary>
    public static void Tap(string key, Action frame)
    {
        var seen = RaylibKey(key);
        Run("keydown " + key);
        FramesUntil(frame, () => RL.IsKeyDown(seen), "the press of " + key);
        Run("keyup " + key);
        FramesUntil(frame, () => !RL.IsKeyDown(seen), "the release of " + key);
    }

    /// <summary>Moves to a point of the window (pixels from its top-left corner) and clicks the left button, each step seen by the window.</summary>
    public static void Click(string windowId, int x, int y, Action frame)
    {
        Run("mousemove --window " + windowId + " " + x + " " + y);
        FramesUntil(frame, () => MathF.Abs(RL.GetMousePosition().X - x) < 1f && MathF.Abs(RL.GetMousePosition().Y - y) < 1f,
            "the pointer at " + x + "," + y);
        Run("mousedown 1");
        FramesUntil(frame, () => RL.IsMouseButtonDown(MouseButton.Left), "the button's press");
        Run("mouseup 1");
        FramesUntil(frame, () => !RL.IsMouseButtonDown(MouseButton.Left), "the button's release");
    }

    public static void KeyDown(string key) => Run("keydown " + key);

    public static void KeyUp(string key) => Run("keyup " + key);

    /// <summary>Moves the pointer to a point of the window, pixels from its top-left corner.</summary>
    public static void MoveTo(string windowId, int x, int y) => Run("mousemove --window " + windowId + " " + x + " " + y);

    // Four frames a step, as a quick hand gives the game, and more until the window's input state shows what
    // xdotool sent (the game reads its input at the start of a frame, from the events the frame before polled).
    private static void FramesUntil(Action frame, Func<bool> seen, string what)
    {
        for (var i = 0; i < 300; i++)
        {
            frame();
            if (i >= 3 && seen())
            {
                return;
            }
        }
        throw new InvalidOperationException("The window never saw " + what + ".");
    }

    // The window's name for an xdotool key.
    private static KeyboardKey RaylibKey(string key) => key switch
    {
        "Escape" => KeyboardKey.Escape,
        "Return" => KeyboardKey.Enter,
        "Tab" => KeyboardKey.Tab,
        "space" => KeyboardKey.Space,
        "Up" => KeyboardKey.Up,
        "Down" => KeyboardKey.Down,
        "Left" => KeyboardKey.Left,
        "Right" => KeyboardKey.Right,
        "F12" => KeyboardKey.F12,
        _ when key.Length == 1 && char.IsAsciiLetter(key[0]) => (KeyboardKey)char.ToUpperInvariant(key[0]),
        _ when key.Length == 1 && char.IsAsciiDigit(key[0]) => (KeyboardKey)key[0],
        _ => throw new ArgumentException("No window key is known for xdotool's " + key + ".", nameof(key)),
    };

    private static string Quote(string s) => "'" + s.Replace("'", "") + "'";

    private static string Run(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("/bin/sh", "-c \"xdotool " + arguments.Replace("\"", "") + "\"")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return output;
    }
}
