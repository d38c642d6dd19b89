using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;

namespace Velorun.Desktop.Tests.Platform;

/// <summary>
/// The game makes no code while it runs. Methods emitted at run time (reflection call stubs, JSON accessors, event
/// source attribute readers) are collected by a finalizer that stopped the runtime under Wine, and the runtime's
/// own list of what it compiled names every one of them.
/// </summary>
[Collection(SeparateProcesses.Name)]
public class RuntimeCodeTests
{
    [Fact]
    public void A_race_through_to_its_report_compiles_no_method_made_at_run_time()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-jit").FullName;
        try
        {
            var compiled = Path.Combine(dir, "compiled.txt");
            var environment = new Dictionary<string, string> { ["DOTNET_JitStdOutFile"] = compiled, ["DOTNET_JitDisasmSummary"] = "1" };

            var run = GameProcess.Run(environment, "--headless", "--quick-race", "--autopilot", "--mode", "Single", "--seconds", "40",
                "--seed", "1", "--profile", Path.Combine(dir, "profile"), "--report", Path.Combine(dir, "r.json"));

            Assert.True(run.ExitCode == 0, run.Stderr);
            var lines = File.ReadAllLines(compiled);
            Assert.Contains(lines, l => l.Contains("Velorun.", StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.Contains("(dynamicClass)", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
