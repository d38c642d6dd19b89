/*
 * Turns the JSON configuration text into a Configurations object, a list of car rules or a traffic
 * spacing. Read builds the configuration and leaves cars and traffic to ReadCars and ReadTraffic,
 * which parse the same text again through Section. Control goes from section methods such as
 * ReadWorld down to value helpers such as Int, Text and ListOf, which fetch a member through
 * Member and report through Fail. A dotted path is passed along with the element so a message can
 * name its entry. The error list is shared: the public read methods clear it first, so it holds
 * the problems of the latest call alone.
 */
using System.Numerics;
using System.Text.Json;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Track;

/// <summary>
/// Reads the configuration data file. Every problem is logged with the file and the entry it concerns, and the
/// entry falls back to a safe value: an unknown key is ignored, a missing value takes its default, an unknown block
/// or ambient is left out.
/// </summary>
public sealed class ConfigurationsReader
{
    /// <summary>
    /// Lets the file hold comments and trailing commas, on which parsing with the default options
    /// would throw a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string fileName;
    /// <summary>
    /// Gives the block template for a name; null means there is none, and the callers log that.
    /// </summary>
    private readonly Func<string, EndlessBlock?> findBlock;
    /// <summary>
    /// Typed as object because icons, skies and music have different types; ReadWorld casts the
    /// result.
    /// </summary>
    private readonly Func<string, object?> findAsset;
    /// <summary>
    /// Errors exposes this same list, so the problems of one read must be taken before the next
    /// read clears them.
    /// </summary>
    private readonly List<string> errors = new();

    /// <summary>A reader for one file; findAsset finds an icon, sky or music by resource name (one not found stays unset).</summary>
    public ConfigurationsReader(string fileName, Func<string, EndlessBlock?> findBlock, Func<string, object?>? findAsset = null)
    {
        this.fileName = fileName;
        this.findBlock = findBlock;
        this.findAsset = findAsset ?? (_ => null);
    }

    /// <summary>The problems found by the last read, each naming the file and the entry.</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>
    /// Starts from a new Configurations, whose field values serve as defaults for what the text
    /// lacks. Invalid JSON or a root that is not an object gives that untouched configuration, not
    /// null. The result is only returned; Configurations.instance is not set here.
    /// </summary>
    public Configurations Read(string json)
    {
        errors.Clear();
        var config = new Configurations();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            Fail("", "not valid JSON (" + e.Message + ")");
            return config;
        }
        // Elements are valid only until doc is disposed, so they are converted to plain values
        // inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            if (!IsObject(root, ""))
            {
                return config;
            }
            // The car list and the traffic spacing are the content's, read when it is built: see ReadCars and ReadTraffic.
            CheckKeys(root, "", "worldInfo", "bets", "dailyRewardPrices", "economy", "traffic", "race", "cars", "useAds", "useGPGC", "useFb");
            config.useAds = Bool(root, "", "useAds", config.useAds);
            config.useGPGC = Bool(root, "", "useGPGC", config.useGPGC);
            config.useFb = Bool(root, "", "useFb", config.useFb);
            if (ListOf(root, "", "worldInfo", true) is { } worlds)
            {
                var i = 0;
                foreach (var w in worlds.EnumerateArray())
                {
                    // The index goes up for left-out entries too, so a message gives the position
                    // in the file. If entry 0 is not an object, entry 1 is reported as
                    // worldInfo[1] but stored at index 0.
                    var world = ReadWorld(w, "worldInfo[" + i++ + "]");
                    if (world is not null)
                    {
                        config.worldInfo.Add(world);
                    }
                }
            }
            // Coins gives null only when there is no list, and then the default array of five
            // stays. Otherwise the array is as long as the list's number of usable amounts.
            config.dailyRewardPrices = Coins(root, "", "dailyRewardPrices", true) ?? config.dailyRewardPrices;
            if (Member(root, "", "economy", false) is { } economy)
            {
                config.economy = ReadEconomy(economy, "economy");
            }
            if (Member(root, "", "race", false) is { } race)
            {
                config.race = ReadRace(race, "race");
            }
            if (ListOf(root, "", "bets", true) is { } bets)
            {
                var list = new List<WorldBetInfo>();
                var i = 0;
                foreach (var b in bets.EnumerateArray())
                {
                    // Bets are read after the worlds because worldId is checked against the number
                    // of worlds kept. The list's Count is passed because the WorldCount getter
                    // would add a default world to an empty list; with no world read, no bet is
                    // accepted.
                    if (ReadBet(b, "bets[" + i++ + "]", config.worldInfo.Count) is { } bet)
                    {
                        list.Add(bet);
                    }
                }
                // Stays null when the file has no bets list, and becomes an empty array when the
                // list holds no usable bet.
                config.bets = list.ToArray();
            }
        }
        return config;
    }

    /// <summary>
    /// The garage's cars from the file's "cars" list, at most <paramref name="maxCars"/>; a bad value takes its default,
    /// a bad entry is left out, and a list with no usable car gives one default car so the garage is never empty.
    /// </summary>
    public List<CarRules> ReadCars(string json, int maxCars)
    {
        var cars = new List<CarRules>();
        // The callback fills the outer list. It does not run when the text is not valid JSON or
        // the root is not an object, so cars is then still empty at the check below.
        Section(json, root =>
        {
            if (ListOf(root, "", "cars", true) is not { } list)
            {
                return;
            }
            var i = 0;
            foreach (var c in list.EnumerateArray())
            {
                var path = "cars[" + i++ + "]";
                // The limit counts cars kept, so a bad entry takes no place: with maxCars 2 and a
                // second entry that is not an object, the third is still read. Entries past the
                // limit are logged one by one without being parsed.
                if (cars.Count == maxCars)
                {
                    Fail(path, "the garage holds " + maxCars + " cars; the car is left out");
                }
                else if (ReadCar(c, path) is { } car)
                {
                    cars.Add(car);
                }
            }
        });
        // Reached alike after invalid JSON, a missing list and a list of bad entries; the message
        // comes after any that names the cause.
        if (cars.Count == 0)
        {
            Fail("cars", "holds no usable car; one default car is used");
            cars.Add(new CarRules());
        }
        return cars;
    }

    /// <summary>
    /// Null only when the entry is not an object. A car with bad values is kept, with the values of
    /// a new CarRules in their place.
    /// </summary>
    private CarRules? ReadCar(JsonElement e, string path)
    {
        if (!IsObject(e, path))
        {
            return null;
        }
        CheckKeys(e, path, "name", "price", "acceleration", "maxSpeed", "nitroSpeed", "resistance", "maxLevel");
        var car = new CarRules();
        car.name = Text(e, path, "name", true) ?? car.name;
        car.price = Int(e, path, "price", true, car.price, 0);
        car.acceleration = Range(e, path, "acceleration", car.acceleration);
        car.maxSpeed = Range(e, path, "maxSpeed", car.maxSpeed);
        car.nitroSpeed = Range(e, path, "nitroSpeed", car.nitroSpeed);
        car.resistance = Range(e, path, "resistance", car.resistance);
        car.maxLevel = Int(e, path, "maxLevel", true, car.maxLevel, 1);
        return car;
    }

    /// <summary>The spawner's spacing from the file's "traffic" section; a bad or missing value takes its default.</summary>
    public TrafficSpacing ReadTraffic(string json)
    {
        // Returned unchanged when the text cannot be parsed or has no such section, so the result
        // is not null.
        var traffic = new TrafficSpacing();
        Section(json, root =>
        {
            if (Member(root, "", "traffic", true) is { } section)
            {
                traffic = ReadTraffic(section, "traffic");
            }
        });
        return traffic;
    }

    // One section of the file read on its own: the file's problems are reported as for a whole read.
    private void Section(string json, Action<JsonElement> read)
    {
        errors.Clear();
        try
        {
            // The document is disposed on leaving this block, so the callback must take plain
            // values out of it and keep no element.
            using var doc = JsonDocument.Parse(json, Options);
            if (IsObject(doc.RootElement, ""))
            {
                read(doc.RootElement);
            }
        }
        catch (JsonException e)
        {
            Fail("", "not valid JSON (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Works on the section already found, while the public overload takes the whole text. The
    /// checkpoint distance must be a whole number from 1; the other spacings may be fractions above
    /// 0.
    /// </summary>
    private TrafficSpacing ReadTraffic(JsonElement e, string path)
    {
        var traffic = new TrafficSpacing();
        if (!IsObject(e, path))
        {
            return traffic;
        }
        CheckKeys(e, path, "checkpointDistance", "trafficSpacing", "coinSpacing", "timerSheetSpacing");
        traffic.checkpointDistance = Int(e, path, "checkpointDistance", true, traffic.checkpointDistance, 1);
        traffic.trafficSpacing = Positive(e, path, "trafficSpacing", traffic.trafficSpacing);
        traffic.coinSpacing = Positive(e, path, "coinSpacing", traffic.coinSpacing);
        traffic.timerSheetSpacing = Positive(e, path, "timerSheetSpacing", traffic.timerSheetSpacing);
        return traffic;
    }

    /// <summary>
    /// Overwrites the default rules with what the file gives. A mode that the file does not name,
    /// or whose entry is refused, keeps its default in race.modes.
    /// </summary>
    private RaceRules ReadRace(JsonElement e, string path)
    {
        var race = new RaceRules();
        if (!IsObject(e, path))
        {
            return race;
        }
        CheckKeys(e, path, "clockFreezeSeconds", "continueLimit", "modes");
        race.clockFreezeSeconds = Float(e, path, "clockFreezeSeconds", true, race.clockFreezeSeconds);
        // 0 is allowed here, so Positive does not fit and the sign is tested separately. The
        // default in race is already overwritten at this point, so it is taken from a new
        // RaceRules.
        if (race.clockFreezeSeconds < 0f)
        {
            Fail(Join(path, "clockFreezeSeconds"), "must be 0 or more");
            race.clockFreezeSeconds = new RaceRules().clockFreezeSeconds;
        }
        race.continueLimit = Int(e, path, "continueLimit", true, race.continueLimit, 0);
        var modesPath = Join(path, "modes");
        if (Member(e, path, "modes", true) is { } modes && IsObject(modes, modesPath))
        {
            foreach (var m in modes.EnumerateObject())
            {
                var modePath = Join(modesPath, m.Name);
                // TryParse also accepts numeric text: "0" would give the mode whose value is 0, so
                // a name that starts with a digit is refused. IsDefined refuses values that match
                // no mode. An empty name fails TryParse, so the first character is not read then.
                if (!Enum.TryParse<GameMode>(m.Name, false, out var mode) || !Enum.IsDefined(mode) || char.IsDigit(m.Name[0]))
                {
                    Fail(modePath, "not a mode; one of " + string.Join(", ", Enum.GetNames<GameMode>()));
                    continue;
                }
                if (ReadMode(m.Value, modePath) is { } rules)
                {
                    // The array is indexed by the enum's value. If a mode is named twice, the
                    // later usable entry replaces the earlier one.
                    race.modes[(int)mode] = rules;
                }
            }
        }
        return race;
    }

    // A mode's clock is in seconds, or in seconds a kilometre of the bet's distance; never both.
    private RaceRules.ModeRules? ReadMode(JsonElement e, string path)
    {
        if (!IsObject(e, path))
        {
            return null;
        }
        CheckKeys(e, path, "clockSeconds", "clockSecondsPerBetKm", "continues");
        // Tests presence only, without logging; an explicit null counts as not given. Equal flags
        // below mean that both keys are set or neither is.
        var flat = Member(e, path, "clockSeconds", false) is not null;
        var perKm = Member(e, path, "clockSecondsPerBetKm", false) is not null;
        if (flat == perKm)
        {
            Fail(path, "must set one of clockSeconds and clockSecondsPerBetKm; the mode keeps its default");
            return null;
        }
        var key = flat ? "clockSeconds" : "clockSecondsPerBetKm";
        // NaN marks failure. JSON has no NaN literal, so it can only be the fallback, returned for
        // a value that is not a number or is 0 or less. Positive has logged the reason by then, so
        // null is returned without a second message.
        var seconds = Positive(e, path, key, float.NaN);
        if (float.IsNaN(seconds))
        {
            return null;
        }
        // Replaces the mode's default entry as a whole: when continues is missing it becomes
        // false, whatever the default entry held.
        return new RaceRules.ModeRules { clockSeconds = seconds, clockPerBetKm = perKm, continues = Bool(e, path, "continues", false) };
    }

    /// <summary>
    /// Null only when the entry is not an object. Missing values take the same defaults as a new
    /// WorldInfo, such as a price of 1000 coins to unlock.
    /// </summary>
    private Configurations.WorldInfo? ReadWorld(JsonElement e, string path)
    {
        if (!IsObject(e, path))
        {
            return null;
        }
        CheckKeys(e, path, "worldName", "coinsNeededToUnlock", "worldIcon", "skyboxMat", "inGameMusic", "trackInfo");
        var world = new Configurations.WorldInfo
        {
            worldName = Text(e, path, "worldName", true) ?? "New World ",
            coinsNeededToUnlock = Int(e, path, "coinsNeededToUnlock", true, 1000, 0),
            worldIconName = Text(e, path, "worldIcon", false) ?? "",
            skyboxMatName = Text(e, path, "skyboxMat", false) ?? "",
            inGameMusicName = Text(e, path, "inGameMusic", false) ?? "",
        };
        // The casts give null both when nothing is found and when the asset has another type.
        // Neither case is logged; the names set above remain for a later lookup.
        world.worldIcon = findAsset(world.worldIconName) as Sprite;
        world.skyboxMat = findAsset(world.skyboxMatName) as Material;
        world.inGameMusic = findAsset(world.inGameMusicName) as AudioClip;
        var trackPath = Join(path, "trackInfo");
        // When trackInfo is missing or not an object, the world keeps the default track data it
        // was created with.
        if (Member(e, path, "trackInfo", true) is { } track && IsObject(track, trackPath))
        {
            world.trackInfo = ReadTrackInfo(track, trackPath);
        }
        return world;
    }

    /// <summary>
    /// The order matters: ambients are read first because worldBlockID and the stages refer to them
    /// and are checked against their number. A new TrackData already holds one ambient and one
    /// stage, which stay when the file gives no usable one.
    /// </summary>
    private Configurations.TrackData ReadTrackInfo(JsonElement e, string path)
    {
        CheckKeys(e, path, "worldBlockID", "trackDataList", "stageConfiguration");
        var data = new Configurations.TrackData();
        var ambients = new List<EndlessTrack.TrackData>();
        if (ListOf(e, path, "trackDataList", true) is { } list)
        {
            var i = 0;
            foreach (var a in list.EnumerateArray())
            {
                if (ReadAmbient(a, Join(path, "trackDataList") + "[" + i++ + "]") is { } ambient)
                {
                    ambients.Add(ambient);
                }
            }
        }
        if (ambients.Count > 0)
        {
            data.trackDataList = ambients;
        }
        else
        {
            Fail(Join(path, "trackDataList"), "holds no usable ambient; the default one is used");
        }
        // Counted from data and not from the file's list, so after falling back to the default
        // ambient the count is 1 and an id that maps to index 0 is still accepted.
        var ambientCount = data.trackDataList.Count;
        data.worldBlockID = TrackId(e, path, "worldBlockID", false, data.worldBlockID, ambientCount);
        var stages = new List<TrackController.StageConfiguration>();
        if (ListOf(e, path, "stageConfiguration", true) is { } stageList)
        {
            var i = 0;
            foreach (var s in stageList.EnumerateArray())
            {
                if (ReadStage(s, Join(path, "stageConfiguration") + "[" + i++ + "]", ambientCount) is { } stage)
                {
                    stages.Add(stage);
                }
            }
        }
        if (stages.Count > 0)
        {
            data.stageConfiguration = stages;
        }
        else
        {
            Fail(Join(path, "stageConfiguration"), "holds no usable stage; the default one is used");
        }
        return data;
    }

    /// <summary>
    /// Null when the entry is not an object or none of its blocks is found. ReadTrackInfo then
    /// skips it, so the ambient count covers usable ambients only.
    /// </summary>
    private EndlessTrack.TrackData? ReadAmbient(JsonElement e, string path)
    {
        if (!IsObject(e, path))
        {
            return null;
        }
        CheckKeys(e, path, "trackStartID", "startBlock", "endBlock", "blocks");
        // Passing int.MaxValue turns off the check against the ambient count, which is not known
        // until the whole list is read; trackStartID only has to be a defined name. A start or end
        // block that is missing or not found stays null and does not reject the ambient.
        var ambient = new EndlessTrack.TrackData
        {
            trackStartID = TrackId(e, path, "trackStartID", true, 0, int.MaxValue),
            startBlock = Block(e, path, "startBlock"),
            endBlock = Block(e, path, "endBlock"),
        };
        var blocks = new List<EndlessBlock>();
        if (ListOf(e, path, "blocks", true) is { } list)
        {
            var i = 0;
            foreach (var b in list.EnumerateArray())
            {
                var entry = Join(path, "blocks") + "[" + i++ + "]";
                // The kind is tested first because GetString throws on a number, a list or an
                // object.
                if (b.ValueKind != JsonValueKind.String)
                {
                    Fail(entry, "must be a block name");
                    continue;
                }
                var block = findBlock(b.GetString()!);
                if (block is null)
                {
                    Fail(entry, "no block template named '" + b.GetString() + "'");
                    continue;
                }
                blocks.Add(block);
            }
        }
        // One block found is enough to keep the ambient; names without a template were logged in
        // the loop.
        if (blocks.Count == 0)
        {
            Fail(Join(path, "blocks"), "names no block template; the ambient is left out");
            return null;
        }
        ambient.blocks = blocks.ToArray();
        return ambient;
    }

    /// <summary>
    /// Null when the entry is not an object or has no usable ambient id. A missing total duration
    /// is logged and becomes 700 or 750 metres, while the single-ambient durations are optional and
    /// become -1 without a message.
    /// </summary>
    private TrackController.StageConfiguration? ReadStage(JsonElement e, string path, int ambientCount)
    {
        if (!IsObject(e, path))
        {
            return null;
        }
        CheckKeys(e, path, "ambientIdList", "minDurationInMeters", "maxDurationInMeters", "minSingleAmbientDurationInMeters", "maxSingleAmbientDurationInMeters");
        var stage = new TrackController.StageConfiguration
        {
            minDurationInMeters = Float(e, path, "minDurationInMeters", true, 700f),
            maxDurationInMeters = Float(e, path, "maxDurationInMeters", true, 750f),
            minSingleAmbientDurationInMeters = Float(e, path, "minSingleAmbientDurationInMeters", false, -1f),
            maxSingleAmbientDurationInMeters = Float(e, path, "maxSingleAmbientDurationInMeters", false, -1f),
        };
        // Runs after the fallbacks, so it also catches a mix of file and default values: a minimum
        // of 800 with no maximum gives 750, which is below 800 and is raised to 800.
        if (stage.maxDurationInMeters < stage.minDurationInMeters)
        {
            Fail(Join(path, "maxDurationInMeters"), "is below minDurationInMeters; the minimum is used");
            stage.maxDurationInMeters = stage.minDurationInMeters;
        }
        if (ListOf(e, path, "ambientIdList", true) is { } ids)
        {
            var i = 0;
            foreach (var id in ids.EnumerateArray())
            {
                var entry = Join(path, "ambientIdList") + "[" + i++ + "]";
                // Ids keep the file's order, and a repeated id is added again.
                if (ParseTrackId(id, entry, ambientCount) is { } t)
                {
                    stage.ambientIdList.Add(t);
                }
            }
        }
        if (stage.ambientIdList.Count == 0)
        {
            Fail(Join(path, "ambientIdList"), "names no usable ambient; the stage is left out");
            return null;
        }
        return stage;
    }

    /// <summary>
    /// A setting that is missing or of the wrong kind keeps the value of a new EconomySettings.
    /// </summary>
    private EconomySettings ReadEconomy(JsonElement e, string path)
    {
        var economy = new EconomySettings();
        if (!IsObject(e, path))
        {
            return economy;
        }
        CheckKeys(e, path, "continuePrice", "upgradeFirstStep", "upgradeCarShare", "upgradeGrowth", "customisationPrices", "spinTicketPrice");
        economy.continuePrice = Int(e, path, "continuePrice", true, economy.continuePrice, 0);
        economy.upgradeFirstStep = Int(e, path, "upgradeFirstStep", true, economy.upgradeFirstStep, 0);
        economy.upgradeCarShare = Float(e, path, "upgradeCarShare", false, economy.upgradeCarShare);
        // A negative share would make upgrades of dearer cars cheaper: with a first step of 100, a
        // share of -0.1 and a car price of 1000, UpgradeStepCost would start from 100 - 100 = 0.
        if (economy.upgradeCarShare < 0f)
        {
            Fail(Join(path, "upgradeCarShare"), "must be 0 or more");
            economy.upgradeCarShare = 0f;
        }
        economy.upgradeGrowth = Float(e, path, "upgradeGrowth", true, economy.upgradeGrowth);
        // UpgradeStepCost raises the growth to the power of the level: 0.5 would turn a step of
        // 100 at level 0 into 50 at level 1, while 1 keeps the steps equal.
        if (economy.upgradeGrowth < 1f)
        {
            // A later level never costs less than an earlier one.
            Fail(Join(path, "upgradeGrowth"), "must be 1 or more");
            economy.upgradeGrowth = 1f;
        }
        if (Coins(e, path, "customisationPrices", true) is { } units)
        {
            // CustomisationCost uses the position in this array as the kind, so the length has to
            // match. Coins drops bad entries first: [100, -5, 200] arrives as two prices, and the
            // default three stay.
            if (units.Length == economy.customisationPrices.Length)
            {
                economy.customisationPrices = units;
            }
            else
            {
                Fail(Join(path, "customisationPrices"), "must hold " + economy.customisationPrices.Length + " prices: colour, sticker, rim");
            }
        }
        economy.spinTicketPrice = Int(e, path, "spinTicketPrice", true, economy.spinTicketPrice, 0);
        return economy;
    }

    // A list of coin amounts, each a whole number 0 or more; a bad entry is left out.
    private int[]? Coins(JsonElement e, string path, string key, bool required)
    {
        // Null tells the caller that there was no list, so it can keep its own value. An empty
        // list, or one with only bad entries, gives an empty array instead.
        if (ListOf(e, path, key, required) is not { } items)
        {
            return null;
        }
        var list = new List<int>();
        var i = 0;
        foreach (var p in items.EnumerateArray())
        {
            var entry = Join(path, key) + "[" + i++ + "]";
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for 2.5 and for 3000000000, which is beyond the int range.
            if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var v) && v >= 0)
            {
                list.Add(v);
            }
            else
            {
                Fail(entry, "must be a whole number of coins, 0 or more");
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Null when the entry is not an object or names a world that does not exist. Other bad values
    /// are logged and replaced: price 0, distance 1, two players, world 0.
    /// </summary>
    private WorldBetInfo? ReadBet(JsonElement e, string path, int worldCount)
    {
        if (!IsObject(e, path))
        {
            return null;
        }
        CheckKeys(e, path, "title", "betPrice", "distance", "playerCount", "worldId");
        var bet = new WorldBetInfo
        {
            title = Text(e, path, "title", true) ?? "",
            betPrice = Int(e, path, "betPrice", true, 0, 0),
            distance = Int(e, path, "distance", true, 1, 1),
            playerCount = Int(e, path, "playerCount", true, 2, 1),
            worldId = Int(e, path, "worldId", true, 0, 0),
        };
        // Int has already refused negative ids, so only the upper end is tested: with 3 worlds,
        // ids 0 to 2 pass.
        if (bet.worldId >= worldCount)
        {
            Fail(Join(path, "worldId"), "names world " + bet.worldId + " but there are " + worldCount + "; the bet is left out");
            return null;
        }
        return bet;
    }

    /// <summary>
    /// Optional block: a missing or empty name gives null without a message, a name with no
    /// template gives null with one.
    /// </summary>
    private EndlessBlock? Block(JsonElement e, string path, string key)
    {
        var name = Text(e, path, key, false);
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var block = findBlock(name);
        if (block is null)
        {
            Fail(Join(path, key), "no block template named '" + name + "'");
        }
        return block;
    }

    /// <summary>
    /// A missing id is logged only when required, a bad one by ParseTrackId; both give the
    /// fallback, which is returned without a check against ambientCount.
    /// </summary>
    private EndlessTrack.TrackID TrackId(JsonElement e, string path, string key, bool required, EndlessTrack.TrackID fallback, int ambientCount)
    {
        var member = Member(e, path, key, required);
        return member is { } m ? ParseTrackId(m, Join(path, key), ambientCount) ?? fallback : fallback;
    }

    // An ambient id must name one of the world's ambients once mapped to an index.
    private EndlessTrack.TrackID? ParseTrackId(JsonElement e, string path, int ambientCount)
    {
        // A first digit is refused for the same reason as in the mode names: TryParse would take
        // "0" as an id. The kind test comes first, so GetString is only called on text.
        if (e.ValueKind != JsonValueKind.String || !Enum.TryParse<EndlessTrack.TrackID>(e.GetString(), false, out var id)
            || !Enum.IsDefined(id) || char.IsDigit(e.GetString()![0]))
        {
            Fail(path, "must be one of " + string.Join(", ", Enum.GetNames<EndlessTrack.TrackID>()));
            return null;
        }
        var index = EndlessTrack.MapAmbient(id);
        // int.MaxValue means that the count is not known yet and skips the range check. With 2
        // ambients, only ids that map to index 0 or 1 pass.
        if (ambientCount != int.MaxValue && (index < 0 || index >= ambientCount))
        {
            Fail(path, id + " names no ambient of this world (it has " + ambientCount + ")");
            return null;
        }
        return id;
    }

    /// <summary>
    /// Only reports; an unknown member is simply not read. When a section starts to read a new key,
    /// the key must also join the list passed here, or it is logged as unknown. The element must be
    /// an object, since enumerating another kind throws.
    /// </summary>
    private void CheckKeys(JsonElement e, string path, params string[] known)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0)
            {
                Fail(Join(path, p.Name), "unknown key");
            }
        }
    }

    /// <summary>
    /// An explicit null counts as missing. Names must match in case, and when a key is repeated the
    /// last one is taken. Callers make sure that the element is an object, because TryGetProperty
    /// throws on other kinds.
    /// </summary>
    private JsonElement? Member(JsonElement e, string path, string key, bool required)
    {
        if (e.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null)
        {
            return v;
        }
        if (required)
        {
            Fail(Join(path, key), "missing required value");
        }
        return null;
    }

    /// <summary>
    /// Null stands for both a missing member and one of another kind; the entries themselves are
    /// left for the caller to check.
    /// </summary>
    private JsonElement? ListOf(JsonElement e, string path, string key, bool required)
    {
        var m = Member(e, path, key, required);
        if (m is { } v && v.ValueKind != JsonValueKind.Array)
        {
            Fail(Join(path, key), "must be a list");
            return null;
        }
        return m;
    }

    /// <summary>
    /// Empty text counts as given and is returned as it is. Null means missing or of the wrong
    /// kind, and callers supply their default with ??.
    /// </summary>
    private string? Text(JsonElement e, string path, string key, bool required)
    {
        var m = Member(e, path, key, required);
        if (m is { } v && v.ValueKind != JsonValueKind.String)
        {
            Fail(Join(path, key), "must be a text");
            return null;
        }
        return m?.GetString();
    }

    /// <summary>
    /// The fallback is returned for a missing value, a fraction, a number outside the int range and
    /// one below min: with min 1, a 0 is refused.
    /// </summary>
    private int Int(JsonElement e, string path, string key, bool required, int fallback, int min)
    {
        var m = Member(e, path, key, required);
        if (m is not { } v)
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var value) || value < min)
        {
            Fail(Join(path, key), "must be a whole number, " + min + " or more");
            return fallback;
        }
        return value;
    }

    /// <summary>
    /// Checks the kind only, so a negative number gets through; callers that need a range test it
    /// themselves.
    /// </summary>
    private float Float(JsonElement e, string path, string key, bool required, float fallback)
    {
        var m = Member(e, path, key, required);
        if (m is not { } v)
        {
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number)
        {
            Fail(Join(path, key), "must be a number");
            return fallback;
        }
        return v.GetSingle();
    }

    // A required number above 0; a spacing or a clock of 0 would place or end without end.
    private float Positive(JsonElement e, string path, string key, float fallback)
    {
        var value = Float(e, path, key, true, fallback);
        // NaN passes so that ReadMode's failure marker, already logged by Float, is not reported a
        // second time.
        if (value > 0f || float.IsNaN(value))
        {
            return value;
        }
        Fail(Join(path, key), "must be above 0");
        return fallback;
    }

    // A [lowest level, highest level] pair of numbers, 0 or more, the second not below the first.
    private Vector2 Range(JsonElement e, string path, string key, Vector2 fallback)
    {
        if (ListOf(e, path, key, true) is not { } list)
        {
            return fallback;
        }
        // Length and kinds are tested first because indexing past the end and GetSingle on another
        // kind both throw.
        if (list.GetArrayLength() == 2 && list[0].ValueKind == JsonValueKind.Number && list[1].ValueKind == JsonValueKind.Number)
        {
            var range = new Vector2(list[0].GetSingle(), list[1].GetSingle());
            // The two tests together also keep Y from being negative. [2, 2] passes, [3, 2] does
            // not.
            if (range.X >= 0f && range.Y >= range.X)
            {
                return range;
            }
        }
        Fail(Join(path, key), "must be two numbers [lowest level, highest level], 0 or more and not falling");
        return fallback;
    }

    /// <summary>
    /// Flags are optional, so a missing one gives the fallback without a message; the text "true"
    /// in quotes is refused and logged.
    /// </summary>
    private bool Bool(JsonElement e, string path, string key, bool fallback)
    {
        var m = Member(e, path, key, false);
        if (m is not { } v)
        {
            return fallback;
        }
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Fail(Join(path, key), "must be true or false");
            return fallback;
        }
        return v.GetBoolean();
    }

    /// <summary>
    /// Logs as well as tests, so callers only have to return their default. It must come before
    /// Member and CheckKeys, which need an object.
    /// </summary>
    private bool IsObject(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            return true;
        }
        Fail(path, "must be an object");
        return false;
    }

    /// <summary>
    /// The root's path is empty, so a top-level key stands alone: "economy". Below it a dot is
    /// added: "worldInfo[0]" and "trackInfo" give "worldInfo[0].trackInfo".
    /// </summary>
    private static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>
    /// Puts the same line in Errors and in the log. An empty entry stands for the file as a whole
    /// and is left out, so the line is the file name and the problem; otherwise the entry, such as
    /// cars[2].price, goes between them.
    /// </summary>
    private void Fail(string entry, string problem)
    {
        var line = fileName + (entry.Length == 0 ? "" : ": " + entry) + ": " + problem;
        errors.Add(line);
        Log.Error(line);
    }
}
