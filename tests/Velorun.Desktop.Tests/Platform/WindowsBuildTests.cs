/*
 * Runs the Linux build and the Windows build through the shared WineBuilds fixture and judges them
 * by what they leave in a folder per case: JSON reports, screenshots and logs. The headless cases
 * need equal report fields, and the landing case needs two pictures of one size that nearly match.
 * The race case has no Linux picture, so it measures shares of colour in parts of a single frame.
 * Each test writes its figures before asserting on them, so a failing run still shows them.
 */
using System.Globalization;
using System.Text.Json;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine.Raylib;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Platform;

/// <summary>
/// The published Windows build, run under Wine, plays and draws as the Linux build does: the simulation gives the
/// same report for the same seed and switches, the landing screen looks the same, and a race draws a real frame.
/// The figures go to the test output (CI prints them).
/// </summary>
[Trait("Category", "Wine")]
public class WindowsBuildTests(WineBuilds builds, ITestOutputHelper output) : IClassFixture<WineBuilds>
{
    [WindowTheory(Needs = WindowNeeds.Wine)]
    [InlineData("Single", 3, 60)]
    [InlineData("Double", 8, 90)]
    [InlineData("TimeTrial", 5, 45)]
    public void A_seeded_headless_race_gives_the_linux_builds_report(string mode, int seed, int seconds)
    {
        builds.Require();
        var dir = builds.Folder(mode + "-headless");
        // The two argument lists differ only in the profile folder and the report path, so neither
        // run picks up saved state or a report left by the other.
        string[] Race(string system) =>
        [
            "--headless", "--quick-race", "--autopilot", "--mode", mode, "--seed", Text(seed), "--seconds", Text(seconds),
            "--profile", Path.Combine(dir, system), "--report", Path.Combine(dir, system + ".json"),
        ];

        var linux = builds.RunLinux(Race("linux"));
        var windows = builds.RunWindows(Race("windows"));

        Assert.True(linux.ExitCode == 0, linux.Output);
        Assert.True(windows.ExitCode == 0, "exit " + windows.ExitCode + ": " + windows.Output);
        var expected = Fields(Path.Combine(dir, "linux.json"));
        var actual = Fields(Path.Combine(dir, "windows.json"));
        output.WriteLine(mode + " seed " + seed + ", " + seconds + " s — linux: " + Summary(expected) + "; windows: " + Summary(actual) + "; " +
                         expected.Count + " fields compared, " + (expected.SequenceEqual(actual) ? "equal" : "DIFFERENT"));
        Assert.Equal(expected, actual);
    }

    [WindowFact(Needs = WindowNeeds.Wine)]
    public void The_landing_screen_looks_as_it_does_on_linux()
    {
        builds.Require();
        var dir = builds.Folder("landing");
        var linuxShot = Path.Combine(dir, "landing-linux.png");
        var windowsShot = Path.Combine(dir, "landing-windows.png");

        var linux = builds.RunLinux("--seconds", "4", "--profile", Path.Combine(dir, "linux"), "--screenshot", linuxShot);
        var windows = builds.RunWindows("--seconds", "4", "--profile", Path.Combine(dir, "windows"), "--screenshot", windowsShot);

        Assert.True(linux.ExitCode == 0, linux.Output);
        Assert.True(windows.ExitCode == 0, "exit " + windows.ExitCode + ": " + windows.Output);
        var (expected, w, h) = Load(linuxShot);
        var (actual, w2, h2) = Load(windowsShot);
        // Copied before the comparisons, so the pictures can still be looked at when one of them
        // fails.
        Keep(linuxShot, windowsShot);
        // The counts below index both arrays by this one width and height, so the sizes have to
        // match first.
        Assert.Equal((w, h), (w2, h2));
        var differing = Enumerable.Range(0, w * h).Count(i => Distance(expected, actual, i * 4) > 24);
        var unequal = Enumerable.Range(0, w * h).Count(i => Distance(expected, actual, i * 4) > 0);
        var share = (double)differing / (w * h);
        output.WriteLine("landing " + w + "x" + h + ": " + differing + " pixels differ by more than 24 in a channel, " +
                         share.ToString("P2", CultureInfo.InvariantCulture) + " of the picture (under 2% passes); " + unequal + " differ at all; " +
                         "font under Wine: " + FontLine(Path.Combine(dir, "windows")));
        // The limit is on how many pixels differ clearly, not on how far they differ: of the
        // 921600 pixels in a 1280x720 picture, up to 18431 could be over the threshold.
        Assert.True(share < 0.02, share.ToString("P2", CultureInfo.InvariantCulture) + " of the landing differs from the Linux build's");
    }

    [WindowFact(Needs = WindowNeeds.Wine)]
    public void A_quick_race_draws_the_road_the_car_and_the_hud()
    {
        builds.Require();
        var dir = builds.Folder("race");
        var shot = Path.Combine(dir, "race-windows.png");

        var run = builds.RunWindows("--quick-race", "--autopilot", "--seed", "3", "--seconds", "5", "--profile", Path.Combine(dir, "windows"), "--screenshot", shot);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Output);
        var (px, w, h) = Load(shot);
        Keep(shot);
        // The four numbers are left, top, right and bottom as fractions of the picture: here the
        // middle 40% across, from half to three quarters of the way down.
        var road = Share(px, w, h, Asphalt, 0.3f, 0.5f, 0.7f, 0.75f);
        // Blue must exceed red by more than 30, while Asphalt needs a gap under 30, so no pixel
        // counts as both car and road.
        var car = Share(px, w, h, (r, g, b) => b > r + 30 && b > 50, 0.44f, 0.55f, 0.56f, 0.72f);
        var hudText = Share(px, w, h, (r, g, b) => r > 220 && g > 220 && b > 220, 0.35f, 0.0f, 0.65f, 0.12f);
        var black = Share(px, w, h, (r, g, b) => r < 8 && g < 8 && b < 8, 0, 0, 1, 1);
        // The four bytes of a pixel read as one int make a single key, so Distinct counts
        // different RGBA values. A frame of one flat colour gives 1 and fails the check for more
        // than 500.
        var colours = Enumerable.Range(0, w * h).Select(i => BitConverter.ToInt32(px, i * 4)).Distinct().Count();
        output.WriteLine("race frame " + w + "x" + h + ": road " + Percent(road) + " of the lower middle, car " + Percent(car) + " of its place, " +
                         "distance counter " + Percent(hudText) + " white, black " + Percent(black) + ", " + colours + " colours");
        Assert.True(road > 0.3, "road " + Percent(road));
        Assert.True(car > 0.2, "car " + Percent(car));
        Assert.True(hudText > 0.01, "HUD " + Percent(hudText));
        Assert.True(black < 0.2 && colours > 500, "black " + Percent(black) + ", " + colours + " colours");
    }

    private static Dictionary<string, string> Fields(string report) => RaceReports.Comparable(JsonDocument.Parse(File.ReadAllText(report)).RootElement);

    /// <summary>
    /// The indexer throws when a key is absent, so a report lacking one of these five fields fails
    /// its test before the two are compared.
    /// </summary>
    private static string Summary(Dictionary<string, string> r) =>
        "distance " + r["distance"] + " m, coins " + r["coins"] + ", hits " + r["trafficHits"] + ", near misses " + r["nearMisses"] + ", frames " + r["frames"];

    /// <summary>
    /// A picture that can't be loaded fails the test with its path, so callers get a non-null array
    /// of four bytes per pixel.
    /// </summary>
    private static (byte[] Pixels, int Width, int Height) Load(string path)
    {
        var px = ImageFile.LoadRgba(path, out var w, out var h);
        Assert.True(px is not null, "no picture at " + path);
        return (px!, w, h);
    }

    /// <summary>
    /// The copies keep only the file name and overwrite those of an earlier run, so shots from
    /// different tests need different names.
    /// </summary>
    private void Keep(params string[] shots)
    {
        Directory.CreateDirectory(builds.Kept);
        foreach (var shot in shots)
        {
            File.Copy(shot, Path.Combine(builds.Kept, Path.GetFileName(shot)), true);
        }
        output.WriteLine("kept in " + builds.Kept + ": " + string.Join(", ", shots.Select(Path.GetFileName)));
    }

    /// <summary>
    /// The offset 16 is the 15 characters of the phrase plus the space after it, so a line ending
    /// in "Text drawn with Foo" gives "Foo". A log without such a line gives "built-in".
    /// </summary>
    private static string FontLine(string profile) =>
        File.ReadLines(Path.Combine(profile, "velorun.log")).FirstOrDefault(l => l.Contains("Text drawn with", StringComparison.Ordinal)) is { } line
            ? line[(line.IndexOf("Text drawn with", StringComparison.Ordinal) + 16)..]
            : "built-in";

    /// <summary>
    /// The largest difference among red, green and blue, with alpha ignored; i is a byte offset,
    /// not a pixel number. For (10, 20, 30) against (12, 50, 30) it is 30, which is over the
    /// landing test's threshold of 24.
    /// </summary>
    private static int Distance(byte[] a, byte[] b, int i) =>
        Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));

    /// <summary>
    /// Matching pixels over the area of the box, whose sides are cut down to whole pixels. Max
    /// keeps the divisor at 1 or more when a box is narrower or lower than one pixel.
    /// </summary>
    private static double Share(byte[] px, int w, int h, Func<byte, byte, byte, bool> match, float left, float top, float right, float bottom) =>
        (double)Pixels.Count(px, w, h, match, left, top, right, bottom) / Math.Max(1, (int)((right - left) * w) * (int)((bottom - top) * h));

    // The road's dark blue-grey under the evening light: dark, a little bluer than red, never saturated.
    private static bool Asphalt(byte r, byte g, byte b) => r is > 6 and < 70 && g >= r && b >= g && b - r < 30;

    private static string Percent(double share) => share.ToString("P1", CultureInfo.InvariantCulture);

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
