using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine.Raylib;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>What a player finds in velorun.log after a session, and how the run report counts it.</summary>
public partial class SessionLogTests
{
    // Lines that only helped while the game was written: a player's log never shows them.
    private static readonly string[] Chatter =
    {
        "Keep Distance is", "Current Distance in KM", "Posted ? ", "Value is ", "Choosed link #", "Checkpoint Entered",
        "Track length: ", "startOffsets[",
    };

    private readonly ITestOutputHelper output;

    public SessionLogTests(ITestOutputHelper output) => this.output = output;

    // The headless row needs no display, but the two rows share one attribute: both run wherever the window does.
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_multiplayer_race_leaves_a_log_without_debug_lines_whose_warnings_the_report_counts(bool headless)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-log").FullName;
        try
        {
            // No sound card in the window run: its one warning comes before the race is set up.
            var environment = GameProcess.WithoutSoundCard(dir);
            var profile = Path.Combine(dir, "profile");
            var reportPath = Path.Combine(dir, "r.json");
            var args = new List<string> { "--quick-race", "--autopilot", "--mode", "Multi", "--seconds", "120", "--seed", "1", "--profile", profile, "--report", reportPath };
            if (headless)
            {
                args.Insert(0, "--headless");
            }

            var result = GameProcess.Run(environment, args.ToArray());

            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
            var log = File.ReadAllLines(Path.Combine(profile, "velorun.log"));
            output.WriteLine(string.Join('\n', log));
            using var report = JsonDocument.Parse(File.ReadAllText(reportPath));
            Assert.Equal("finish", report.RootElement.GetProperty("ended").GetString());
            foreach (var text in Chatter)
            {
                Assert.DoesNotContain(log, line => line.Contains(text, StringComparison.Ordinal));
            }
            Assert.DoesNotContain(log, line => line.Contains("[debug]", StringComparison.Ordinal));
            var logged = WarningsIn(log);
            if (!headless)
            {
                Assert.Contains(log, line => line.EndsWith("[warning] " + RaylibAudioBackend.NoDeviceWarning, StringComparison.Ordinal));
            }
            Assert.Equal(logged, report.RootElement.GetProperty("warnings").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A warning the log wrote once stands for itself plus the repeats its closing count line names.
    private static int WarningsIn(IEnumerable<string> log)
    {
        var count = 0;
        foreach (var line in log)
        {
            if (!line.Contains("[warning] ", StringComparison.Ordinal))
            {
                continue;
            }
            var repeat = RepeatLine().Match(line);
            count += repeat.Success ? int.Parse(repeat.Groups[1].Value, CultureInfo.InvariantCulture) : 1;
        }
        return count;
    }

    [GeneratedRegex(@"\[warning\] Repeated (\d+) more times?: ")]
    private static partial Regex RepeatLine();
}
