using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Window;

public class ResettingDisplayTests
{
    private readonly ITestOutputHelper output;

    public ResettingDisplayTests(ITestOutputHelper output) => this.output = output;

    // An X server started as xvfb-run starts it resets whenever its last client leaves; the game's own check of the
    // display is such a client, and the window's connection that follows it must not land in the reset.
    [WindowFact]
    public void The_game_opens_its_window_run_after_run_on_a_display_that_resets_between_clients()
    {
        using var server = XDisplay.StartXvfb(false, out var display, out var problem);
        if (server is null)
        {
            output.WriteLine("SKIPPED: " + problem);
            return;
        }
        try
        {
            var environment = new Dictionary<string, string> { ["DISPLAY"] = display };
            for (var run = 0; run < 4; run++)
            {
                var result = GameProcess.Run(environment, "--frames", "3");
                Assert.True(result.ExitCode == 0, "run " + run + " exit " + result.ExitCode + ": " + result.Stderr);
            }
        }
        finally
        {
            server.Kill();
            server.WaitForExit(2000);
        }
    }
}
