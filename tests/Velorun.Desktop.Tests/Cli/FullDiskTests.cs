/*
 * Runs a seeded race whose profile lies on a small mounted disk that is full, fills up during the
 * race or is read-only. The race must still reach its end, and the failed save must show in the
 * exit code, on stderr and in the report. The order of steps matters: the profile folder is made
 * while the disk still accepts writes, then the disk is spoiled, then the game starts. Only the
 * mid-race case differs, where the callback given to RunWhile fills the disk.
 */
using System.Text.Json;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>The game on a disk with no byte left: it runs on, and says that the progress was not kept.</summary>
[Collection(SeparateProcesses.Name)]
public sealed class FullDiskTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// The report goes here, off the small disk, so it can be written even when nothing in the
    /// profile can.
    /// </summary>
    private readonly string outside = Directory.CreateTempSubdirectory("velorun-full").FullName;

    public FullDiskTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(outside, true);

    [Theory]
    [InlineData("full at the start", "space")]
    [InlineData("filled mid-race", "space")]
    [InlineData("read-only", "read-only")]
    public void On_a_full_disk_the_race_runs_to_its_end_and_the_exit_code_and_report_say_the_progress_was_not_saved(string when, string reason)
    {
        using var disk = SmallDisk.TryMount(512, out var skip);
        // Where no disk can be mounted the test ends early and counts as passed; only the output
        // tells the reason.
        if (disk is null)
        {
            output.WriteLine("SKIPPED: " + skip);
            return;
        }
        var profile = Path.Combine(disk.Path, "profile");
        Directory.CreateDirectory(profile);
        var report = Path.Combine(outside, "r.json");
        if (when == "full at the start")
        {
            disk.Fill();
        }
        else if (when == "read-only")
        {
            disk.MakeReadOnly();
        }

        var result = GameProcess.RunWhile(game =>
        {
            if (when == "filled mid-race")
            {
                // Once the log has begun, the disk fills: every later line and the saves at the results fail.
                var log = Path.Combine(profile, ProfileFolders.LogFileName);
                // The exit check ends the wait if the game stops before it has logged anything;
                // without it the loop would never finish.
                while (!game.HasExited && !(File.Exists(log) && new FileInfo(log).Length > 0))
                {
                    Thread.Sleep(10);
                }
                disk.Fill();
            }
        }, "--headless", "--quick-race", "--autopilot", "--mode", "Single", "--seconds", "40", "--seed", "3", "--profile", profile,
            "--report", report);

        output.WriteLine(result.Stderr);
        Assert.Equal(6, result.ExitCode);
        Assert.DoesNotContain("Unhandled exception", result.Stderr, StringComparison.Ordinal);
        Assert.Contains("Progress could not be saved at the end of the session", result.Stderr, StringComparison.Ordinal);
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.False(json.GetProperty("progressSaved").GetBoolean());
        Assert.Contains(reason, json.GetProperty("saveProblem").GetString(), StringComparison.OrdinalIgnoreCase);
        Assert.True(json.GetProperty("frames").GetInt64() > 600, "the race did not run on");
        // Nothing half-written is left: the file on disk, if any, is whole.
        if (when != "read-only")
        {
            disk.Free();
        }
        Assert.False(new FilePreferenceStore(Path.Combine(profile, ProfileFolders.PrefsFileName)).Recovered);
        Assert.Empty(Directory.GetFiles(profile, "*.tmp"));
    }
}
