/*
 * Checks which of two runs is the better, which runs count as one kind, and which stored replay
 * comes back as the ghost. Run builds a replay's header and PathTo gives it a path of known
 * length, so a ghost's end distance tells which replay it came from. The folder tests write
 * replays into a temporary folder first and only then ask ShelfGhosts for the best by mode, world
 * and bet.
 */
using System.Numerics;
using Velorun.Race;
using Velorun.Replays;
using Velorun.Game.Tests.Support;

namespace Velorun.Game.Tests.Replays;

/// <summary>The best run of a kind, kept by the shelf and ridden as the ghost: score, then distance; in Multi, the quickest finish over the bet's distance.</summary>
public class BestRunsTests
{
    /// <summary>
    /// Mode and world go into both the header and its report, while the bet is in the header alone.
    /// The defaults describe a run that ended by health with no finish time, so a finished Multi
    /// run has to pass both ended and time.
    /// </summary>
    private static ReplayHeader Run(string mode, int world, int score, int distance = 1000, int bet = 0, string ended = "health", double? time = null) => new()
    {
        mode = mode,
        world = world,
        bet = bet,
        report = new RunReport { mode = mode, world = world, score = score, distance = distance, ended = ended, playerTime = time },
    };

    /// <summary>
    /// Each row holds a reason, the new run, the held run and whether the new one wins. A score of
    /// 700 over 9000 loses to 800 over 1000, so distance counts only between equal scores. A full
    /// tie is false: the held run stays.
    /// </summary>
    public static TheoryData<string, ReplayHeader, ReplayHeader, bool> Cases() => new()
    {
        { "higher score", Run("Single", 0, 900), Run("Single", 0, 800, 5000), true },
        { "lower score", Run("Single", 0, 700, 9000), Run("Single", 0, 800), false },
        { "same score, further", Run("Single", 0, 0, 2100), Run("Single", 0, 0, 2000), true },
        { "same score and distance", Run("Single", 0, 5), Run("Single", 0, 5), false },
        { "quicker finish", Run("Multi", 2, 100, bet: 1, ended: "finish", time: 41.2), Run("Multi", 2, 900, bet: 1, ended: "finish", time: 44.0), true },
        { "slower finish", Run("Multi", 2, 900, bet: 1, ended: "finish", time: 44.0), Run("Multi", 2, 100, bet: 1, ended: "finish", time: 41.2), false },
        { "a finish over a wreck", Run("Multi", 2, 0, bet: 1, ended: "finish", time: 60.0), Run("Multi", 2, 500, bet: 1), true },
        { "a wreck under a finish", Run("Multi", 2, 500, bet: 1), Run("Multi", 2, 0, bet: 1, ended: "finish", time: 60.0), false },
        { "two wrecks, by score", Run("Multi", 2, 600, bet: 1), Run("Multi", 2, 500, bet: 1), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_run_beats_another_by_its_kind_s_rule(string why, ReplayHeader run, ReplayHeader held, bool beats)
    {
        Assert.True(BestRuns.Beats(run, held) == beats, why);
    }

    [Fact]
    public void Multi_runs_are_of_a_kind_by_their_bet_and_the_rest_by_their_world()
    {
        // The same bet on worlds 0 and 3 is one kind; in Single a change of world alone makes
        // another.
        Assert.Equal(BestRuns.Kind(Run("Multi", 0, 0, bet: 2)), BestRuns.Kind(Run("Multi", 3, 0, bet: 2)));
        Assert.NotEqual(BestRuns.Kind(Run("Multi", 0, 0, bet: 2)), BestRuns.Kind(Run("Multi", 0, 0, bet: 1)));
        Assert.NotEqual(BestRuns.Kind(Run("Single", 0, 0)), BestRuns.Kind(Run("Single", 1, 0)));
        Assert.NotEqual(BestRuns.Kind(Run("Single", 0, 0)), BestRuns.Kind(Run("Double", 0, 0)));
    }

    /// <summary>
    /// The path starts at z 20, yet PathTo(800) must read back as 800: the distance is counted from
    /// the first sample, not from z 0.
    /// </summary>
    private static byte[] PathTo(float metres)
    {
        var r = new PathRecorder();
        r.Sample(0, new Vector3(0f, 0f, 20f), 0f);
        r.Sample(10, new Vector3(0f, 0f, 20f + metres), 0f);
        return r.Bytes();
    }

    [Fact]
    public void The_ghost_of_a_kind_is_its_best_kept_run_with_its_car_and_none_where_there_is_none()
    {
        using var folder = new TempFolder();
        var start = new DateTime(2027, 1, 4, 12, 0, 0);
        var n = 0;
        // Stamps each replay a minute after the one before. The better Single run goes in first
        // and the better Multi run last, so choosing by age in either direction would fail one of
        // them.
        void Put(ReplayHeader h, float metres, int car = 0)
        {
            h.car = car;
            ReplayShelf.Put(folder.Path, new ReplayFile(h, [1, 0], [], PathTo(metres)), start.AddMinutes(n++));
        }
        Put(Run("Single", 0, 800), 800f, car: 3);
        Put(Run("Single", 0, 500), 500f);
        Put(Run("Double", 0, 5000), 5000f);
        Put(Run("Multi", 1, 0, bet: 2, ended: "finish", time: 50.0), 1050f);
        Put(Run("Multi", 4, 0, bet: 2, ended: "finish", time: 47.5), 1047f, car: 5);
        // A file with the right extension but unreadable content must not keep the others from
        // being found.
        File.WriteAllText(folder.File("notes" + ReplayFile.Extension), "not a replay");
        var ghosts = new ShelfGhosts(folder.Path);

        var single = ghosts.Best(GameMode.Single, 0, 0)!;
        Assert.Equal(800f, single.Path.EndDistance, 1);
        Assert.Equal(3, single.Car);
        // The run was stored with bet 0 and is asked for with bet 2: outside Multi the bet plays
        // no part.
        Assert.Equal(5000f, ghosts.Best(GameMode.Double, 0, 2)!.Path.EndDistance, 1);
        // In Multi the bet decides, on whatever world.
        var multi = ghosts.Best(GameMode.Multi, 0, 2)!;
        Assert.Equal(1047f, multi.Path.EndDistance, 1);
        Assert.Equal(5, multi.Car);
        Assert.Null(ghosts.Best(GameMode.Multi, 0, 1));
        Assert.Null(ghosts.Best(GameMode.Single, 1, 0));
        Assert.Null(ghosts.Best(GameMode.TimeTrial, 0, 0));
        Assert.Null(new ShelfGhosts(folder.File("missing")).Best(GameMode.Single, 0, 0));
    }

    [Fact]
    public void A_best_run_recorded_before_paths_were_kept_has_no_ghost_and_no_error()
    {
        using var folder = new TempFolder();
        // The run without a path scores 900 against 100 for the one that has a path. Getting null
        // shows that the best run is chosen first, with no falling back to a lesser run that could
        // be shown.
        File.WriteAllBytes(folder.File("old" + ReplayFile.Extension), ReplayFormatTests.FirstFormat(Run("Single", 0, 900), [1, 0], []));
        ReplayShelf.Put(folder.Path, new ReplayFile(Run("Single", 0, 100), [1, 0], [], PathTo(100f)), new DateTime(2027, 1, 4));

        Assert.Null(new ShelfGhosts(folder.Path).Best(GameMode.Single, 0, 0));
    }
}
