/*
 * Puts symbolic links and named pipes at paths where the game writes, runs the game and then
 * inspects what became of them. A link at the temporary save file must be replaced, while a link
 * at the preference file itself is followed. A pipe must be left in place or refused at once, and
 * the runs that meet one have a time limit. Each test gets fresh profile and outside folders from
 * the field initialisers, since xUnit creates a new instance per test, and Dispose removes them.
 */
using System.Diagnostics;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>Files put where the game writes: links are not followed out of the profile, pipes never make it wait.</summary>
[Collection(SeparateProcesses.Name)]
public sealed class PlantedFileTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string profile = Directory.CreateTempSubdirectory("velorun-planted").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("velorun-outside").FullName;

    public PlantedFileTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        Directory.Delete(profile, true);
        Directory.Delete(outside, true);
    }

    [Fact]
    public void A_link_planted_at_the_temporary_save_file_is_replaced_and_its_target_outside_the_profile_is_untouched()
    {
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(Path.Combine(profile, ProfileFolders.PrefsFileName + ".tmp"), victim);

        var result = GameProcess.Run("--headless", "--quick-race", "--frames", "30", "--profile", profile);

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        var prefs = new FileInfo(Path.Combine(profile, ProfileFolders.PrefsFileName));
        // Renaming the planted link into place would leave the preference file a link, so it must
        // have no target.
        Assert.Null(prefs.LinkTarget);
        // Without a save, the untouched victim would prove nothing; the stored coins show that one
        // took place.
        Assert.True(new FilePreferenceStore(prefs.FullName).TryGetInt("_COINS_", out _), "the save did not happen");
        Assert.False(File.Exists(Path.Combine(profile, ProfileFolders.PrefsFileName + ".tmp")));
    }

    [Fact]
    public void A_linked_preference_file_is_still_written_through_to_its_target()
    {
        var real = Path.Combine(outside, "real-prefs.json");
        // The target does not exist yet: the link dangles, and the first save has to create the
        // file behind it.
        File.CreateSymbolicLink(Path.Combine(profile, ProfileFolders.PrefsFileName), real);

        var result = GameProcess.Run("--headless", "--quick-race", "--frames", "30", "--profile", profile);

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.NotNull(new FileInfo(Path.Combine(profile, ProfileFolders.PrefsFileName)).LinkTarget);
        Assert.True(new FilePreferenceStore(real).TryGetInt("_COINS_", out _), "the target was not written");
        Assert.Empty(Directory.GetFiles(outside, "*.tmp"));
    }

    [Fact]
    public void A_pipe_at_the_log_is_left_alone_and_the_game_runs_without_a_log_file()
    {
        var log = Path.Combine(profile, ProfileFolders.LogFileName);
        MakeFifo(log);

        // Opening a pipe for writing can block until a reader comes, so a hang here ends as a
        // TimeoutException after one minute.
        var result = GameProcess.RunWithin(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--profile", profile);

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.Contains("the log " + log + " cannot be written", result.Stderr, StringComparison.Ordinal);
        Assert.Contains("a named pipe", result.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(profile, ProfileFolders.PreviousLogFileName)), "the pipe was moved aside");
    }

    [Theory]
    [InlineData("--report", "r.json")]
    [InlineData("--screenshot", "s.png")]
    public void A_pipe_given_as_the_report_or_screenshot_is_refused_before_the_run(string option, string name)
    {
        var fifo = Path.Combine(outside, name);
        MakeFifo(fifo);

        var result = GameProcess.RunWithin(TimeSpan.FromMinutes(1), option, fifo, "--frames", "5");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(option + " " + fifo + " is a named pipe, not a regular file.", result.Stderr, StringComparison.Ordinal);
        Assert.Empty(result.ProfileFiles);
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", "\"" + path + "\"")!;
        p.WaitForExit();
        // A pipe that was not made would leave the tests checking an ordinary path, so a failed
        // mkfifo stops them here.
        Assert.Equal(0, p.ExitCode);
    }
}
