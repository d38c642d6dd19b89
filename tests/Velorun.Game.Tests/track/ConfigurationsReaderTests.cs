using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class ConfigurationsReaderTests
{
    private static EndlessBlock? NoBlocks(string name) => null;

    [Theory]
    [InlineData("{\"worldInfo\": [], \"colour\": 1}", "GameConfigs.json: colour: unknown key")]
    [InlineData("{\"worldInfo\": [{\"worldName\": \"A\", \"trackInfo\": {}}]}", "GameConfigs.json: worldInfo[0].coinsNeededToUnlock: missing required value")]
    [InlineData("{\"worldInfo\": [{\"worldName\": \"A\", \"coinsNeededToUnlock\": 5, \"trackInfo\": {\"trackDataList\": [{\"trackStartID\": \"WORLD_CHUNK_1\", \"blocks\": [\"nope\"]}], \"stageConfiguration\": []}}]}",
        "GameConfigs.json: worldInfo[0].trackInfo.trackDataList[0].blocks[0]: no block template named 'nope'")]
    [InlineData("{\"bets\": [{\"title\": \"x\", \"betPrice\": 1, \"distance\": 1, \"playerCount\": 2, \"worldId\": 3}]}", "GameConfigs.json: bets[0].worldId: names world 3")]
    [InlineData("{ not json", "GameConfigs.json: not valid JSON")]
    public void A_bad_entry_is_reported_with_the_file_and_the_entry(string json, string expected)
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        var config = reader.Read(json);

        Assert.Contains(reader.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(scene.LogLines.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.NotNull(config);
    }

    [Fact]
    public void A_world_whose_entries_are_unusable_falls_back_to_the_default_track_data()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        var config = reader.Read("{\"worldInfo\": [{\"worldName\": \"A\", \"coinsNeededToUnlock\": 5, \"trackInfo\": {\"trackDataList\": [], \"stageConfiguration\": [{\"ambientIdList\": [\"WORLD_CHUNK_7\"], \"minDurationInMeters\": 1, \"maxDurationInMeters\": 2}]}}]}");

        var track = config.worldInfo[0].trackInfo;
        Assert.Single(track.trackDataList);
        Assert.Equal(EndlessTrack.TrackID.WORLD_CHUNK_1, Assert.Single(track.stageConfiguration).ambientIdList[0]);
        Assert.Contains(reader.Errors, e => e.Contains("stageConfiguration[0].ambientIdList[0]", StringComparison.Ordinal));
    }
}
