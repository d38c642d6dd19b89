/*
 * Checks what ConfigurationsReader does with bad entries: it reports each by file name and path to
 * the entry, in its Errors and in the log, and still returns something usable. Every test opens a
 * TrackScene before reading, since its LogLines is where the logged errors are looked up. Some
 * tests match the start of the error text, others compare the values that replace the bad ones
 * with those that are kept. ReadSection lets one set of rows cover the whole file, the car list
 * and the traffic spacing.
 */
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class ConfigurationsReaderTests
{
    /// <summary>
    /// A block lookup that knows no name, so any block named in the JSON is reported as having no
    /// template.
    /// </summary>
    private static EndlessBlock? NoBlocks(string name) => null;

    /// <summary>
    /// Rows give the start of the expected line, and other errors may stand beside it. Indexes in a
    /// path count from 0, so the first world is worldInfo[0]. The bet row names world 3 in a text
    /// that lists no worlds.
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

        Assert.Contains(reader.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        Assert.Contains(scene.LogLines.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
        // A result is due even when the text is not JSON at all, so callers get a configuration
        // along with the errors.
        Assert.NotNull(config);
    }

    [Fact]
    public void Unusable_prices_fall_back_to_safe_values_and_good_ones_are_kept()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        // Bad here are continuePrice (negative), upgradeGrowth (below 1) and the second
        // customisation price (not a number); the other three values are good and must survive.
        var config = reader.Read("{\"economy\": {\"continuePrice\": -5, \"upgradeFirstStep\": 150, \"upgradeCarShare\": 0.01, \"upgradeGrowth\": 0.5, \"customisationPrices\": [10, \"x\", 30], \"spinTicketPrice\": 700}}");

        var economy = config.economy;
        Assert.Equal(100, economy.continuePrice);
        Assert.Equal(150, economy.upgradeFirstStep);
        Assert.Equal(0.01f, economy.upgradeCarShare);
        Assert.Equal(1f, economy.upgradeGrowth);
        // One bad price discards the whole list: the good 10 and 30 are replaced too, not only the
        // "x" between them.
        Assert.Equal(new[] { 100, 100, 200 }, economy.customisationPrices);
        Assert.Equal(700, economy.spinTicketPrice);
        // Counts lines, not keys: three keys hold bad values, and four lines are expected.
        Assert.Equal(4, reader.Errors.Count(e => e.StartsWith("GameConfigs.json: economy.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_world_whose_entries_are_unusable_falls_back_to_the_default_track_data()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        // The track list is empty and the only stage names a chunk that gets reported, so neither
        // list has anything left to use.
        var config = reader.Read("{\"worldInfo\": [{\"worldName\": \"A\", \"coinsNeededToUnlock\": 5, \"trackInfo\": {\"trackDataList\": [], \"stageConfiguration\": [{\"ambientIdList\": [\"WORLD_CHUNK_7\"], \"minDurationInMeters\": 1, \"maxDurationInMeters\": 2}]}}]}");

        var track = config.worldInfo[0].trackInfo;
        Assert.Single(track.trackDataList);
        // Both lists must hold exactly one default entry, and the stage must name WORLD_CHUNK_1 in
        // place of the chunk that was refused.
        Assert.Equal(EndlessTrack.TrackID.WORLD_CHUNK_1, Assert.Single(track.stageConfiguration).ambientIdList[0]);
        Assert.Contains(reader.Errors, e => e.Contains("stageConfiguration[0].ambientIdList[0]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The inside of a good car object, without its braces, so that a row can add to it. Adding a
    /// key that is already there, such as a second price of -1 after the 10, works because the
    /// later of two equal keys is the one read.
    /// </summary>
    private const string Car = "\"name\": \"A\", \"price\": 10, \"acceleration\": [1, 2], \"maxSpeed\": [100, 200], \"nitroSpeed\": [150, 250], \"resistance\": [0.5, 0.6], \"maxLevel\": 5";

    /// <summary>
    /// A good modes entry for the rows that test another race key, so that missing modes are not
    /// reported as well.
    /// </summary>
    private const string Modes = "\"modes\": {\"Single\": {\"clockSeconds\": 60, \"continues\": true}}";

    // Which read: the whole file (the race rules), the car list or the traffic spacing, each read on its own.
    private static IReadOnlyList<string> ReadSection(string section, string json)
    {
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);
        // The results are dropped because only the errors matter here; the cast to object gives
        // the differing return types one common type. The garage size of 2 is what makes the third
        // car in one row too many.
        _ = section switch
        {
            "cars" => reader.ReadCars(json, 2),
            "traffic" => reader.ReadTraffic(json),
            _ => (object)reader.Read(json),
        };
        return reader.Errors;
    }

    /// <summary>
    /// Expected texts leave out the file name, which the test puts in front. A mode must be given
    /// by name, so "2" is refused just like "Sprint". A mode takes exactly one of the two clock
    /// keys, and setting both is an error. A pair such as maxSpeed needs two numbers, neither
    /// negative, with the lowest level's first: [240, 160], [0.5] and [-1, 2] all get the same
    /// message.
    /// </summary>
    [Theory]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": -1, \"continueLimit\": 5, " + Modes + "}}", "race.clockFreezeSeconds: must be 0 or more")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": \"five\", " + Modes + "}}", "race.continueLimit: must be a whole number, 0 or more")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": 5}}", "race.modes: missing required value")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": 5, \"modes\": {\"Sprint\": {\"clockSeconds\": 1}}}}", "race.modes.Sprint: not a mode")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": 5, \"modes\": {\"2\": {\"clockSeconds\": 1}}}}", "race.modes.2: not a mode")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": 5, \"modes\": {\"Multi\": {\"clockSeconds\": 1, \"clockSecondsPerBetKm\": 1}}}}", "race.modes.Multi: must set one of clockSeconds and clockSecondsPerBetKm")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": 5, \"modes\": {\"TimeTrial\": {\"clockSeconds\": 0}}}}", "race.modes.TimeTrial.clockSeconds: must be above 0")]
    [InlineData("race", "{\"race\": {\"clockFreezeSeconds\": 1.5, \"continueLimit\": 5, \"modes\": {\"Single\": {\"clockSeconds\": 9, \"continues\": 1}}}}", "race.modes.Single.continues: must be true or false")]
    [InlineData("traffic", "{\"traffic\": {\"checkpointDistance\": 0, \"trafficSpacing\": 48, \"coinSpacing\": 230, \"timerSheetSpacing\": 420}}", "traffic.checkpointDistance: must be a whole number, 1 or more")]
    [InlineData("traffic", "{\"traffic\": {\"checkpointDistance\": 2000, \"trafficSpacing\": 0, \"coinSpacing\": 230, \"timerSheetSpacing\": 420}}", "traffic.trafficSpacing: must be above 0")]
    [InlineData("traffic", "{\"traffic\": {\"checkpointDistance\": 2000, \"trafficSpacing\": 48, \"coinSpacing\": 230}}", "traffic.timerSheetSpacing: missing required value")]
    [InlineData("traffic", "{}", "traffic: missing required value")]
    [InlineData("traffic", "{ not json", "not valid JSON")]
    [InlineData("cars", "{\"cars\": [{" + Car + ", \"price\": -1}]}", "cars[0].price: must be a whole number, 0 or more")]
    [InlineData("cars", "{\"cars\": [{" + Car + ", \"maxSpeed\": [240, 160]}]}", "cars[0].maxSpeed: must be two numbers [lowest level, highest level]")]
    [InlineData("cars", "{\"cars\": [{" + Car + ", \"resistance\": [0.5]}]}", "cars[0].resistance: must be two numbers [lowest level, highest level]")]
    [InlineData("cars", "{\"cars\": [{" + Car + ", \"acceleration\": [-1, 2]}]}", "cars[0].acceleration: must be two numbers [lowest level, highest level]")]
    [InlineData("cars", "{\"cars\": [{" + Car + ", \"maxLevel\": 0}]}", "cars[0].maxLevel: must be a whole number, 1 or more")]
    [InlineData("cars", "{\"cars\": [{" + Car + ", \"colour\": 3}]}", "cars[0].colour: unknown key")]
    [InlineData("cars", "{\"cars\": [{\"price\": 10}]}", "cars[0].name: missing required value")]
    [InlineData("cars", "{\"cars\": [{" + Car + "}, {" + Car + "}, {" + Car + "}]}", "cars[2]: the garage holds 2 cars; the car is left out")]
    [InlineData("cars", "{\"cars\": [5]}", "cars[0]: must be an object")]
    [InlineData("cars", "{\"cars\": []}", "cars: holds no usable car; one default car is used")]
    [InlineData("cars", "{\"cars\": {}}", "cars: must be a list")]
    public void A_bad_rule_is_reported_with_the_file_and_the_entry(string section, string json, string expected)
    {
        using var scene = new TrackScene();

        var errors = ReadSection(section, json);

        Assert.Contains(errors, e => e.StartsWith("GameConfigs.json: " + expected, StringComparison.Ordinal));
        Assert.Contains(scene.LogLines.Errors, e => e.StartsWith("GameConfigs.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Unusable_race_rules_keep_their_defaults_and_good_ones_are_kept()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        // Two values are bad, the freeze of -2 and the TimeTrial clock of 0. Double is not listed
        // at all, to see what a mode left out gets.
        var race = reader.Read("{\"race\": {\"clockFreezeSeconds\": -2, \"continueLimit\": 2, \"modes\": {"
            + "\"TimeTrial\": {\"clockSeconds\": 0}, \"Single\": {\"clockSeconds\": 60}, \"Multi\": {\"clockSecondsPerBetKm\": 500, \"continues\": true}}}}").race;

        Assert.Equal(1.5f, race.clockFreezeSeconds);
        Assert.Equal(2, race.continueLimit);
        Assert.Equal(70f, race.For(GameMode.TimeTrial).clockSeconds);
        // Single is listed without continues and reads as false, so leaving that key out of a
        // listed mode means no.
        Assert.Equal((60f, false, false), (race.For(GameMode.Single).clockSeconds, race.For(GameMode.Single).clockPerBetKm, race.For(GameMode.Single).continues));
        // Both clock keys end up in clockSeconds; clockPerBetKm tells which was given, so the 500
        // here is seconds for each kilometre of the bet.
        Assert.Equal((500f, true, true), (race.For(GameMode.Multi).clockSeconds, race.For(GameMode.Multi).clockPerBetKm, race.For(GameMode.Multi).continues));
        // A mode that is not listed keeps its defaults, with continues on, and the count below
        // shows that its absence adds no race error.
        Assert.True(race.For(GameMode.Double).continues);
        Assert.Equal(2, reader.Errors.Count(e => e.StartsWith("GameConfigs.json: race.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_car_with_an_unusable_value_keeps_its_good_ones_and_a_list_with_none_usable_gives_one_default_car()
    {
        using var scene = new TrackScene();
        var reader = new ConfigurationsReader("GameConfigs.json", NoBlocks);

        var car = Assert.Single(reader.ReadCars("{\"cars\": [{" + Car + ", \"price\": -1, \"maxSpeed\": [240, 160]}]}", 11));
        // The bad price becomes 0, not the 10 given earlier in the same object, and the reversed
        // speeds become those of a new CarRules. Name, acceleration and maxLevel stay as written.
        Assert.Equal(("A", 0, new System.Numerics.Vector2(1f, 2f), new CarRules().maxSpeed, 5), (car.name, car.price, car.acceleration, car.maxSpeed, car.maxLevel));

        // Neither entry is an object, so no car can be read. The list still comes back with one
        // car, named as a new CarRules is and priced at 0, and not empty.
        var fallback = Assert.Single(reader.ReadCars("{\"cars\": [7, \"x\"]}", 11));
        Assert.Equal((new CarRules().name, 0), (fallback.name, fallback.price));
    }
}
