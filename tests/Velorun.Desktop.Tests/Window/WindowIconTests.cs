/*
 * Runs the real game and, while it is up, asks the X tools xdotool and xprop what the window
 * manager can see of its window. A callback polls for the property and leaves the text in a
 * captured local. The assertions run once the game has ended, the exit code first, so a crash is
 * reported with its error output and not as a missing property.
 */
using System.Diagnostics;
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Window;

public class WindowIconTests
{
    [WindowFact(Needs = WindowNeeds.XDoTool | WindowNeeds.XProp)]
    public void The_game_window_carries_the_application_icon_at_three_sizes()
    {
        var icon = "";

        var result = GameProcess.RunWhile(game =>
        {
            // The window appears a moment before its icon is set.
            for (var i = 0; i < 100 && !icon.Contains("Icon (", StringComparison.Ordinal) && !game.HasExited; i++)
            {
                Thread.Sleep(100);
                // No match gives empty text, whose Split still has one element, so the index holds
                // and the next turn tries again.
                var window = Tool("xdotool", "search --pid " + game.Id).Split('\n')[0].Trim();
                if (window.Length > 0)
                {
                    icon = Tool("xprop", "-id " + window + " _NET_WM_ICON");
                }
            }
        }, "--seconds", "4");

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
        foreach (var size in new[] { 16, 32, 64 })
        {
            Assert.Contains("Icon (" + size + " x " + size + ")", icon);
        }
    }

    // The desktop groups the window under the menu entry (and shows its icon) only when the window's class is the
    // entry's StartupWMClass; GLFW names the class after the window's title.
    [WindowFact(Needs = WindowNeeds.XDoTool | WindowNeeds.XProp)]
    public void The_window_class_is_the_one_the_desktop_entry_names()
    {
        var entry = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Packaging", "linux", "velorun.desktop"));
        // Single throws when the key is missing or appears twice; the range keeps what follows the
        // equals sign.
        var named = entry.Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        var windowClass = "";

        var result = GameProcess.RunWhile(game =>
        {
            // An equals sign shows that xprop printed a value; until then the loop retries, up to
            // 100 times or until the game exits.
            for (var i = 0; i < 100 && !windowClass.Contains('=') && !game.HasExited; i++)
            {
                Thread.Sleep(100);
                var window = Tool("xdotool", "search --pid " + game.Id).Split('\n')[0].Trim();
                if (window.Length > 0)
                {
                    windowClass = Tool("xprop", "-id " + window + " WM_CLASS");
                }
            }
        }, "--seconds", "3");

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
        // WM_CLASS holds two strings, instance then class, so the class is the quoted text at the
        // end.
        Assert.EndsWith(", \"" + named + "\"", windowClass.Trim());
    }

    private static string Tool(string name, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(name, arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text;
    }
}
