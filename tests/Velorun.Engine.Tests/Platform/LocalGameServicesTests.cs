/*
 * Exercises the JSON-backed store of scores and achievements by writing through one instance and
 * reading through a second on the same path, so what is checked after a restart has really reached
 * the disk. The test class is built anew for each test, which gives each one its own temporary
 * folder, deleted again by Dispose.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Platform;

public sealed class LocalGameServicesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velorun-services").FullName;
    private string File_ => Path.Combine(dir, "services.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Posts_are_dropped_until_the_player_signs_in()
    {
        var s = new LocalGameServices(File_);
        // Starts as null, so the check for false passes only if the callback has already run by
        // the time ReportScore returns.
        bool? result = null;
        s.ReportScore(500, "board", ok => result = ok);
        Assert.False(result);
        Assert.Empty(s.TopScores("board"));
    }

    [Fact]
    public void Leaderboards_keep_the_top_scores_highest_first_across_restarts()
    {
        var day = new DateTime(2026, 12, 1);
        var s = new LocalGameServices(File_, () => day);
        s.SignIn(null);
        // Scores are posted lowest first, 100 to 1300, so the expected order must come from
        // sorting; 100, 200 and 300 fall off the end.
        for (var i = 1; i <= LocalGameServices.TopCount + 3; i++)
        {
            s.ReportScore(i * 100, "single", null);
        }
        s.ReportProgress("ach", 40, null);
        s.ReportProgress("ach", 100, null);
        // A lower report after 100 must not take progress back.
        s.ReportProgress("ach", 10, null);

        var again = new LocalGameServices(File_);
        var top = again.TopScores("single");
        Assert.Equal(LocalGameServices.TopCount, top.Count);
        Assert.Equal(1300, top[0].Score);
        Assert.Equal(400, top[^1].Score);
        Assert.Equal(day, top[0].Date);
        var ach = Assert.Single(again.Achievements);
        Assert.Equal(100, ach.Percent);
        Assert.Equal(day, ach.UnlockedAt);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_player_starts_with_no_scores()
    {
        File.WriteAllText(File_, "{ not json");
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var s = new LocalGameServices(File_);
            Assert.Empty(s.TopScores("single"));
            Assert.Equal("{ not json", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "services.json.unreadable-*"))));
            Assert.Contains(log.Warnings, w => w.Contains("could not read", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_file_restored_from_its_previous_copy_is_written_back_at_once_so_the_next_start_finds_it_whole()
    {
        var first = new LocalGameServices(File_);
        first.SignIn(null);
        first.ReportScore(500, "single", null);
        first.ReportScore(700, "single", null);
        // The save of 700 left the file with only 500 as the previous copy, so 500 is what a
        // restore can bring back.
        File.WriteAllText(File_, "{ damaged");

        var restored = new LocalGameServices(File_);
        Assert.DoesNotContain("damaged", File.ReadAllText(File_), StringComparison.Ordinal);
        var again = new LocalGameServices(File_);

        Assert.Equal(new long[] { 500 }, restored.TopScores("single").Select(e => e.Score));
        Assert.Equal(new long[] { 500 }, again.TopScores("single").Select(e => e.Score));
        Assert.Single(Directory.GetFiles(dir, "services.json.unreadable-*"));
    }
}
