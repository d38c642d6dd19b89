/*
 * Checks how ContentLimits turns the game's JSON data into the number of worlds and bets a player
 * may pick, and how LaunchChecks uses those numbers to refuse a switch. The tests feed in unusable
 * text, shipped data with one entry damaged, and the shipped data itself. Damage is done to a deep
 * clone, because the parsed tree is shared by the tests of the class.
 */
using System.Text.Json.Nodes;
using Velorun.Cli;
using Velorun.Content;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>What the command line may choose comes from the data as the game reads it, never from its raw entries.</summary>
public class ContentLimitsTests
{
    /// <summary>
    /// Comments are skipped because the parser rejects them by default.
    /// </summary>
    private static readonly JsonNode Shipped = JsonNode.Parse(GameConfigsAsset.ReadText(), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void Unusable_data_gives_a_clear_problem_and_the_default_world_without_a_crash(string json)
    {
        var limits = ContentLimits.From(json);

        Assert.Equal((1, 0), (limits.Worlds, limits.Bets));
        Assert.StartsWith(GameConfigsAsset.FileName + ": ", limits.Problem, StringComparison.Ordinal);
        Assert.Contains("default world", limits.Problem, StringComparison.Ordinal);
        Assert.Contains("--bet has nothing to choose from", LaunchChecks.Problem(Options("--mode", "Multi", "--bet", "0"), limits));
        // Without a bet to choose, every other start runs on the defaults.
        Assert.Null(LaunchChecks.Problem(Options("--mode", "Single", "--headless"), limits));
        Assert.Null(LaunchChecks.Problem(Options("--headless"), limits));
    }

    [Theory]
    [InlineData("a bet naming world 99")]
    [InlineData("a null world entry")]
    public void An_entry_the_game_drops_is_not_offered_so_the_last_raw_index_is_refused(string damage)
    {
        var data = Shipped.DeepClone();
        var worlds = data["worldInfo"]!.AsArray();
        var bets = data["bets"]!.AsArray();
        // The count is taken before the damage, which removes no element from the array and only
        // makes one unusable.
        var (option, raw) = damage == "a bet naming world 99" ? ("--bet", bets.Count) : ("--world", worlds.Count);
        if (damage == "a bet naming world 99")
        {
            bets[0]!["worldId"] = 99;
        }
        else
        {
            worlds[1] = null;
        }

        var limits = ContentLimits.From(data.ToJsonString());

        Assert.Null(limits.Problem);
        Assert.Equal(raw - 1, option == "--bet" ? limits.Bets : limits.Worlds);
        var last = (raw - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // With five raw entries and one dropped, four remain: index 4 is refused and the range in
        // the message ends at 3, which is raw - 2.
        Assert.Contains(option + " needs a whole number from 0 to " + (raw - 2), LaunchChecks.Problem(Options("--mode", "Multi", option, last), limits));
    }

    [Fact]
    public void The_shipped_data_is_read_whole()
    {
        var limits = ContentLimits.FromContent();

        Assert.Null(limits.Problem);
        Assert.Equal((Shipped["worldInfo"]!.AsArray().Count, Shipped["bets"]!.AsArray().Count), (limits.Worlds, limits.Bets));
    }

    /// <summary>
    /// The parse error is discarded, so callers must pass only switches that parse; a null result
    /// would go straight to LaunchChecks.
    /// </summary>
    private static LaunchOptions Options(params string[] args) => LaunchOptions.Parse(args, out _)!;
}
