using System.Diagnostics;

namespace Velorun.Desktop.Tests.Support;

/// <summary>Sends real key presses and clicks to a window through xdotool.</summary>
public static class XDoTool
{
    public static bool Installed => File.Exists("/usr/bin/xdotool");

    /// <summary>The id of the first window whose title matches.</summary>
    public static string FindWindow(string title) => Run("search --name " + Quote(title)).Split('\n')[0].Trim();

    /// <summary>
    /// Holds a key for a few frames: the window sees events only when a frame polls them, and a press and release
    /// within one poll is missed.
    /// </summary>
    public static void Tap(string key, Action frame)
    {
        Run("keydown " + key);
        Pump(frame);
        Run("keyup " + key);
        Pump(frame);
    }

    /// <summary>Moves to a point of the window (pixels from its top-left corner) and clicks the left button, pumping frames.</summary>
    public static void Click(string windowId, int x, int y, Action frame)
    {
        Run("mousemove --window " + windowId + " " + x + " " + y);
        Pump(frame);
        Run("mousedown 1");
        Pump(frame);
        Run("mouseup 1");
        Pump(frame);
    }

    public static void KeyDown(string key) => Run("keydown " + key);

    public static void KeyUp(string key) => Run("keyup " + key);

    /// <summary>Moves the pointer to a point of the window, pixels from its top-left corner.</summary>
    public static void MoveTo(string windowId, int x, int y) => Run("mousemove --window " + windowId + " " + x + " " + y);

    private static void Pump(Action frame)
    {
        for (var i = 0; i < 4; i++)
        {
            Thread.Sleep(15);
            frame();
        }
    }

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
