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

    private static string Tool(string name, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(name, arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit(5000);
        return text;
    }
}
