/*
 * Builds one bad replay per case, hands it to the game in a separate process and checks that it is
 * turned away with exit 2 and a reason. Bad lists the kinds with the text expected for each, Cases
 * doubles them for headless and window starts, and Make writes the file. Make spoils the raw bytes
 * itself or, for faults in the content, has Altered change a parsed replay and write it anew.
 * Snapshot, taken before and after, shows that the run left the folder untouched.
 */
using Velorun.Desktop.Tests.Cli;
using Velorun.Replays;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>
/// A replay this build cannot race as it was raced is refused before anything runs: one line saying why, exit 2,
/// and no file made in the profile.
/// </summary>
public class ReplayRefusalTests
{
    private static readonly string Golden = Path.Combine(AppContext.BaseDirectory, "Replays", "Golden", "single-pebble-w0.vreplay");

    /// <summary>
    /// The kind must match a case in Make or Altered: an unknown one falls through both, gives a
    /// good replay and fails the test because it is not refused. The reason is only a part of the
    /// expected line.
    /// </summary>
    private static readonly (string Kind, string Reason)[] Bad =
    {
        ("truncated", "cut short or has been changed"),
        ("byte changed", "cut short or has been changed"),
        ("foreign", "not a Velorun replay"),
        ("empty", "not a Velorun replay"),
        ("other version", "recorded by Velorun 0.0.1-elsewhere"),
        ("other content", "raced on other game data"),
        ("unknown car", "names car 99"),
        ("unknown world", "names world 40"),
        ("unknown mode", "names a mode the game does not have"),
        ("steps short of header", "do not add up"),
        ("steps damaged", "its steps are damaged"),
        ("missing", "there is no such file"),
        ("folder", "not a regular file"),
    };

    // Each refused headless and in the window alike: the check comes before either starts.
    public static TheoryData<string, string, bool> Cases()
    {
        // Thirteen kinds, each with and without a window, make 26 cases.
        var cases = new TheoryData<string, string, bool>();
        foreach (var (kind, reason) in Bad)
        {
            cases.Add(kind, reason, true);
            cases.Add(kind, reason, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_replay_that_cannot_be_raced_again_is_refused_in_one_line(string kind, string reason, bool headless)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-bad-replay").FullName;
        try
        {
            var path = Path.Combine(dir, "bad.vreplay");
            Make(kind, path);
            // Taken after the bad file is made, so that file is covered too: the run may not
            // change it, nor create the profile or the report named below.
            var before = Snapshot(dir);
            var profile = Path.Combine(dir, "profile");

            string[] args = ["--replay", path, "--profile", profile, "--report", Path.Combine(dir, "r.json")];
            var result = GameProcess.Run(headless ? [.. args, "--headless"] : args);

            Assert.Equal(2, result.ExitCode);
            // Exactly one line that is not empty, so a stack trace or a second message fails the
            // test even if the reason is in it.
            var line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Velorun: cannot play the replay " + path + ": ", line);
            Assert.Contains(reason, line);
            Assert.Empty(result.ProfileFiles);
            Assert.Equal(before, Snapshot(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_pipe_named_as_the_replay_is_refused_without_being_opened()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-bad-replay").FullName;
        try
        {
            var path = Path.Combine(dir, "pipe.vreplay");
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!)
            {
                mkfifo.WaitForExit();
                Assert.Equal(0, mkfifo.ExitCode);
            }

            // Opening a pipe for reading blocks until something writes to it, and nothing does
            // here. The time limit turns such a hang into a failure.
            var result = GameProcess.RunWithin(TimeSpan.FromMinutes(1), "--replay", path, "--headless");

            Assert.Equal(2, result.ExitCode);
            Assert.Contains("not a regular file", result.Stderr);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Make(string kind, string path)
    {
        var good = File.ReadAllBytes(Golden);
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(path, good[..^40]); break;
            case "byte changed":
                // Flips a single bit in the middle and keeps the length, so only a check over the
                // content can notice it.
                good[good.Length / 2] ^= 0x10;
                File.WriteAllBytes(path, good);
                break;
            case "foreign": File.WriteAllText(path, "{\"version\": 3, \"cars\": []}\n"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // Nothing is written, so the path given to the game does not exist.
            case "missing": break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.WriteAllBytes(path, Altered(kind, ReplayFile.Parse(good, out _)!).ToBytes()); break;
        }
    }

    // A replay rewritten whole, its check made anew: only what it says can give it away.
    private static ReplayFile Altered(string kind, ReplayFile replay)
    {
        var h = replay.Header;
        var steps = replay.Steps;
        switch (kind)
        {
            case "other version": h.version = "0.0.1-elsewhere"; break;
            case "other content": h.contentHash = "0123456789abcdef"; break;
            case "unknown car": h.car = 99; break;
            case "unknown world": h.world = 40; break;
            case "unknown mode": h.mode = "Sprint"; break;
            // The header now claims one step more than the tape holds, while each part is well
            // formed by itself.
            case "steps short of header": h.steps += 1; break;
            // Adds a stray byte to a copy of the steps and leaves the header's count alone, so the
            // tape itself is at fault.
            case "steps damaged": steps = [.. steps, 0x80]; break;
        }
        return new ReplayFile(h, steps, replay.Presses, replay.Path);
    }

    /// <summary>
    /// One line per entry: its path and, for a file, the SHA-256 of its content, so an entry added,
    /// removed or rewritten changes the text. Sorting is needed because the file system promises no
    /// order.
    /// </summary>
    private static string Snapshot(string dir) => string.Join('\n', Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal).Select(f => f + (File.Exists(f) ? " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))) : "")));
}
