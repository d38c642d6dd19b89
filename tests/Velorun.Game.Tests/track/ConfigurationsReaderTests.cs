/*
 * Feeds JSON text to `ConfigurationsReader` and checks both halves of its contract: each fault is
 * reported with its file and path, and a usable configuration still comes back. Every test opens a
 * `TrackScene` first, whose log sink captures the lines that the reader writes beside its own
 * `Errors` list.
 */
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class ConfigurationsReaderTests
{
    /// <summary>
    /// Knows no block at all, so any block name in the JSON counts as unknown.
    /// </summary>
    private static EndlessBlock? NoBlocks(string name) => null;

    /// <summary>
    /// The rows cover an unknown key, a missing value, an unknown block name, a bet on a world that
    /// is not in the list, broken JSON, and prices out of range or too few. Paths carry list
    /// indices, such as `worldInfo[0]`, so a faulty entry can be found in a long file.
    /// </summary>
    [Theory]
    [InlineData("{\"worldInfo\": [], \"colour\": 1}", "GameConfigs.json: colour: unknown key")]
    [InlineData("{\"worldInfo\": [{\"worldName\": \"A\", \"trackInfo\": {}}]}", "GameConfigs.json: worldInfo[0].coinsNeededToUnlock: missing required value")]
    [InlineData("{\"worldInfo\": [{\"worldName\": \"A\", \"coinsNeededToUnlock\": 5, \"trackInfo\": {\"trackDataList\": [{\"trackStartID\": \"WORLD_CHUNK_1\", \"blocks\": [\"nope\"]}], \"stageConfiguration\": []}}]}",
        "GameConfigs.json: worldInfo[0].trackInfo.trackDataList[0].blocks[0]: no block template named 'nope'")]
    [InlineData("{\"bets\": [{\"title\": \"x\", \"betPrice\": 1, \"distance\": 1, \"playerCount\": 2, \"worldId\": 3}]}", "GameConfigs.json: bets[0].worldId: names world 3")]
    [InlineData("{ not json", "GameConfigs.json: not valid JSON")]
    [InlineData("{\"economy\": {\"continuePrice\": 1, \"upgradeFirstStep\": 1, \"upgradeGrowth\": 0.9, \"customisationPrices\": [1, 1, 1], \"spinTicketPrice\": 1}}",
        "GameConfigs.json: economy.upgradeGrowth: must be 1 or more")]
    [InlineData("{\"economy\": {\"continuePrice\": -5, \"upgradeFirstStep\": 1, \"upgradeGrowth\": 1, \"customisationPrices\": [1, 1], \"spinTicketPrice\": 1}}",
        "GameConfigs.json: economy.continuePrice: must be a whole number, 0 or more")]
    [InlineData("{\"economy\": {\"continuePrice\": 5, \"upgradeFirstStep\": 1, \"upgradeGrowth\": 1, \"customisationPrices\": [1, 1], \"spinTicketPrice\": 1}}",
        "GameConfigs.json: economy.customisationPrices: must hold 3 prices")]
    public void A_bad_entry_is_reported_with_the_file_and_the_entry(string json, string expected)
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        var config = reader.Read(json);

        // Only the start of the message is compared, and other errors may stand beside it: the row
        // with the price of -5 also holds just two customisation prices.
        Assert.Contains(reader.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(scene.LogLines.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // Even text that is not JSON must yield a configuration, so callers need no null check.
        Assert.NotNull(config);
    }

    [Fact]
    public void Unusable_prices_fall_back_to_safe_values_and_good_ones_are_kept()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        // Three keys are bad here. The price of -5 becomes 100, and the growth of 0.5 is raised to
        // 1. The single "x" costs the whole price list: 10 and 30 are dropped too, and 100, 100,
        // 200 take their place. The other three values are kept as given.
        var config = reader.Read("{\"economy\": {\"continuePrice\": -5, \"upgradeFirstStep\": 150, \"upgradeCarShare\": 0.01, \"upgradeGrowth\": 0.5, \"customisationPrices\": [10, \"x\", 30], \"spinTicketPrice\": 700}}");

        var economy = config.economy;
        Assert.Equal(100, economy.continuePrice);
        Assert.Equal(150, economy.upgradeFirstStep);
        Assert.Equal(0.01f, economy.upgradeCarShare);
        Assert.Equal(1f, economy.upgradeGrowth);
        Assert.Equal(new[] { 100, 100, 200 }, economy.customisationPrices);
        Assert.Equal(700, economy.spinTicketPrice);
        // Three bad keys give four errors, so one of them is reported in two lines.
        Assert.Equal(4, reader.Errors.Count(e => e.StartsWith("GameConfigs.json: economy.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_world_whose_entries_are_unusable_falls_back_to_the_default_track_data()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        // The track list is empty and the only stage names an ambient the reader does not accept.
        // The world itself is kept, and its track data is replaced by one track and one stage
        // whose ambient is `WORLD_CHUNK_1`.
        var config = reader.Read("{\"worldInfo\": [{\"worldName\": \"A\", \"coinsNeededToUnlock\": 5, \"trackInfo\": {\"trackDataList\": [], \"stageConfiguration\": [{\"ambientIdList\": [\"WORLD_CHUNK_7\"], \"minDurationInMeters\": 1, \"maxDurationInMeters\": 2}]}}]}");

        var track = config.worldInfo[0].trackInfo;
        Assert.Single(track.trackDataList);
        Assert.Equal(EndlessTrack.TrackID.WORLD_CHUNK_1, Assert.Single(track.stageConfiguration).ambientIdList[0]);
        Assert.Contains(reader.Errors, e => e.Contains("stageConfiguration[0].ambientIdList[0]", StringComparison.Ordinal));
    }
}
