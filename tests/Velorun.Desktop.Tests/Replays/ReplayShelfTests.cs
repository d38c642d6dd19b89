/*
 * Puts small made-up replays on the shelf in a temporary folder and looks at which files remain.
 * Put returns the path it wrote, or null when it refuses the folder, and thins out old runs as new
 * ones arrive. Times are passed in, so the tests set the age of a run without waiting.
 */
using Velorun.Replays;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>The replays folder keeps the newest runs and the best of each mode and world, and is written only where it is safe.</summary>
public class ReplayShelfTests
{
    /// <summary>
    /// Mode and world go into both the header and its report so that the two agree; the tape is a
    /// token one, as only mode, world, score and age matter here.
    /// </summary>
    private static ReplayFile Replay(string mode, int world, int score) => new(
        new ReplayHeader { version = "1", mode = mode, world = world, report = new RunReport { mode = mode, world = world, score = score } },
        [1, 20], [], []);

    [Fact]
    public void The_rotation_keeps_the_newest_twenty_and_the_best_of_each_mode_and_world()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-shelf").FullName;
        try
        {
            var folder = Path.Combine(dir, "replays");
            var start = new DateTime(2027, 1, 4, 12, 0, 0);
            var written = new List<string>();
            for (var i = 0; i < 25; i++)
            {
                // The oldest run is the best Single run on world 0; the second is the only Double run on world 1.
                var replay = i == 0 ? Replay("Single", 0, 1000) : i == 1 ? Replay("Double", 1, 5) : Replay("Single", 0, i);
                // One minute apart, so a run's index in the list is also its place in age, oldest
                // first.
                written.Add(ReplayShelf.Put(folder, replay, start.AddMinutes(i))!);
            }
            // It has the replay extension but does not hold a replay, so the rotation must neither
            // delete it nor count it among the twenty.
            var notOurs = Path.Combine(folder, "notes" + ReplayFile.Extension);
            File.WriteAllText(notOurs, "not a replay");
            ReplayShelf.Put(folder, Replay("Single", 0, 1), start.AddMinutes(30));

            // The run just added is one of the newest twenty, leaving 19 of the first 25: indexes
            // 6 to 24. With the two best runs, the foreign file and the new run that makes 19 + 2
            // + 1 + 1 = 23.
            var expected = written.Skip(6).Append(written[0]).Append(written[1]).Append(notOurs).Count() + 1;
            var left = Directory.GetFiles(folder);
            Assert.Equal(expected, left.Length);
            Assert.Contains(written[0], left);
            Assert.Contains(written[1], left);
            Assert.Contains(notOurs, left);
            Assert.DoesNotContain(written[2], left);
            Assert.DoesNotContain(written[5], left);
            Assert.Contains(written[6], left);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_link_planted_as_the_replays_folder_is_not_written_through()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-shelf").FullName;
        try
        {
            var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
            var folder = Path.Combine(dir, "replays");
            Directory.CreateSymbolicLink(folder, elsewhere);

            Assert.Null(ReplayShelf.Put(folder, Replay("Single", 0, 1), DateTime.Now));

            // The null result alone would not prove it: the folder behind the link must also have
            // stayed empty.
            Assert.Empty(Directory.GetFileSystemEntries(elsewhere));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
