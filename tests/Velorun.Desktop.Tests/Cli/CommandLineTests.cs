/*
 * Starts the game's process with various switches and checks what a user or script sees: the exit
 * code, the text on stderr and the files left behind. A refused switch must give exit code 2 and
 * leave the profile folder empty, while an accepted run must exit with 0 and produce what was
 * asked for. Folders a test creates are deleted in a finally block, so nothing carries over to the
 * next one. The last test uses the reports of long races to hold the autopilot to an average
 * distance.
 */
using System.Globalization;
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Cli;

public class CommandLineTests
{
    // {dir} is a fresh folder, {file} a plain file in it: a path beneath {file} can never be written.
    [Theory]
    [InlineData("--mode Sprint", "--mode must be one of")]
    [InlineData("--car 11", "--car needs a whole number from 0 to 10, not '11'")]
    [InlineData("--world -1", "--world needs a whole number from 0, not '-1'")]
    [InlineData("--seconds -5", "--seconds needs a positive number")]
    [InlineData("--frames x", "--frames needs a whole number")]
    [InlineData("--warp", "Unknown option '--warp'")]
    [InlineData("--headless --quick-race --screenshot {dir}/s.png", "--screenshot needs the window")]
    [InlineData("--screenshot {dir}/s.jpg", "--screenshot saves a PNG picture: the path must end in .png")]
    [InlineData("--screenshot {file}/s.png", "--screenshot cannot write")]
    [InlineData("--headless --report {file}/r.json", "--report cannot write")]
    [InlineData("--headless --report {dir}", "is a folder")]
    [InlineData("--screenshot {dir}/new/s.png --report {file}/r.json", "--report cannot write")]
    [InlineData("--profile {file}", "--profile {file} is a regular file, not a folder.")]
    [InlineData("--profile {file}/p", "--profile {file}/p lies under {file}, which is a regular file")]
    [InlineData("--profile {dir}/{long}", "--profile holds a name longer than 255 bytes")]
    [InlineData("--prefs {file}", "--prefs {file} is not a Velorun preference file; it is left alone.")]
    [InlineData("--prefs {dir}/{long}.json", "--prefs holds a name longer than 255 bytes")]
    public void A_bad_switch_is_refused_with_a_clear_message_and_exit_code_2_before_anything_runs(string line, string message)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-cli").FullName;
        try
        {
            var file = Path.Combine(dir, "plain-file");
            File.WriteAllText(file, "my notes\n");
            // The same filling is applied to the arguments and to the expected message, so both
            // name the same paths. {long} becomes 256 characters, one more than the 255 bytes the
            // message allows.
            string Fill(string text) => text.Replace("{dir}", dir).Replace("{file}", file).Replace("{long}", new string('n', 256));
            // Every space separates two arguments, so the filled paths must not contain one.
            var args = Fill(line).Split(' ');

            var result = GameProcess.Run(args);

            Assert.Equal(2, result.ExitCode);
            Assert.Contains(Fill(message), result.Stderr);
            // One line, not the whole usage.
            Assert.EndsWith("See --help.", Assert.Single(result.Stderr.Trim().Split('\n')), StringComparison.Ordinal);
            Assert.Empty(result.ProfileFiles);
            // The plain file is still the only entry: even the case that asks for {dir}/new/s.png,
            // and is refused for its report, must not leave the folder new behind.
            Assert.Equal(new[] { file }, Directory.GetFileSystemEntries(dir));
            Assert.Equal("my notes\n", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_path_starting_with_a_tilde_is_in_the_home_folder()
    {
        var home = Directory.CreateTempSubdirectory("velorun-tilde").FullName;
        try
        {
            // No shell stands between the test and the game, so the tilde arrives unexpanded and
            // the game has to resolve it from HOME. The space in the profile name checks that the
            // value stays whole.
            var result = GameProcess.Run(new Dictionary<string, string> { ["HOME"] = home },
                "--headless", "--quick-race", "--frames", "5", "--profile", "~/my profile", "--report", "~/r.json");

            Assert.True(result.ExitCode == 0, result.Stderr);
            Assert.True(File.Exists(Path.Combine(home, "my profile", "prefs.json")), "the profile is not in the home folder");
            Assert.True(File.Exists(Path.Combine(home, "r.json")), "the report is not in the home folder");
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [Theory]
    [InlineData("--world")]
    [InlineData("--car")]
    [InlineData("--bet")]
    public void A_world_car_or_bet_beyond_the_content_is_refused_and_the_last_one_is_raced(string name)
    {
        var content = ContentLimits.FromContent();
        // Indexes start at 0, so the count is the first one refused and count - 1 the last
        // accepted: with 11 cars, 11 is refused and 10 is raced.
        var count = name switch { "--world" => content.Worlds, "--car" => content.Cars, _ => content.Bets };
        var mode = name == "--bet" ? "Multi" : "Single";
        string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

        var beyond = GameProcess.Run("--headless", "--quick-race", "--mode", mode, name, Text(count), "--frames", "5");
        var last = GameProcess.Run("--headless", "--quick-race", "--mode", mode, name, Text(count - 1), "--frames", "5");

        Assert.Equal(2, beyond.ExitCode);
        Assert.Contains(name + " needs a whole number from 0 to " + Text(count - 1) + ", not '" + Text(count) + "'.", beyond.Stderr);
        Assert.Empty(beyond.ProfileFiles);
        Assert.True(last.ExitCode == 0, "exit " + last.ExitCode + ": " + last.Stderr);
    }

    [WindowFact]
    public void A_window_run_ended_by_seconds_saves_its_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-cli").FullName;
        try
        {
            // The pictures folder does not exist yet, so the run has to create it before saving.
            var shot = Path.Combine(dir, "pictures", "last.png");

            var result = GameProcess.Run("--quick-race", "--autopilot", "--seconds", "1", "--screenshot", shot);

            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
            var pixels = ImageFile.LoadRgba(shot, out var w, out var h);
            Assert.NotNull(pixels);
            Assert.True(w > 0 && h > 0);
            // Each pixel is four bytes, read here as one integer, so pixel i starts at byte i * 4
            // and distinct integers are distinct colours.
            var colours = Enumerable.Range(0, w * h).Select(i => BitConverter.ToInt32(pixels!, i * 4)).Distinct().Count();
            Assert.True(colours > 16, "the picture shows the game, not one flat colour (" + colours + " colours)");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_autopilot_drives_more_than_three_kilometres_a_run_on_average_over_five_seeds()
    {
        // The reports come back in no fixed order, which neither the checks on each run nor the
        // average depend on.
        var runs = Enumerable.Range(1, 5).AsParallel().Select(seed => GameProcess.Race("Single", seed, 600).GetProperty("report")).ToList();
        foreach (var r in runs)
        {
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            Assert.True(r.GetProperty("trafficPlaced").GetInt32() > 0 || r.GetProperty("distance").GetInt32() > 0);
        }
        // Only the mean is bounded, so one short run is tolerated: 1000 m and four times 4000 m
        // average 3400 m and pass.
        var average = runs.Average(r => r.GetProperty("distance").GetInt32());
        Assert.True(average > 3000, "average distance " + average + " m");
    }
}
