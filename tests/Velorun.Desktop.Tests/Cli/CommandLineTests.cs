namespace Velorun.Desktop.Tests.Cli;

public class CommandLineTests
{
    [Theory]
    [InlineData("--mode", "Sprint", "--mode must be one of")]
    [InlineData("--car", "11", "--car needs a whole number from 0 to 10")]
    [InlineData("--seconds", "-5", "--seconds needs a positive number")]
    [InlineData("--frames", "x", "--frames needs a whole number")]
    [InlineData("--warp", "", "Unknown option '--warp'")]
    public void A_bad_switch_is_refused_with_a_clear_message_and_exit_code_2(string name, string value, string message)
    {
        var args = value.Length == 0 ? new[] { name } : new[] { name, value };
        var result = GameProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Stderr);
    }

    [Fact]
    public void The_autopilot_drives_more_than_three_kilometres_a_run_on_average_over_five_seeds()
    {
        var runs = Enumerable.Range(1, 5).AsParallel().Select(seed => GameProcess.Race("Single", seed, 600).GetProperty("report")).ToList();
        foreach (var r in runs)
        {
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            Assert.True(r.GetProperty("trafficPlaced").GetInt32() > 0 || r.GetProperty("distance").GetInt32() > 0);
        }
        var average = runs.Average(r => r.GetProperty("distance").GetInt32());
        Assert.True(average > 3000, "average distance " + average + " m");
    }
}
