/*
 * Checks how the player's progress record loads, changes, saves and survives a restart or damaged
 * data. ProgressFixture supplies a catalogue of three cars and three worlds, and the single static
 * Record. Tests seed PlayerPrefs or edit the record, call Load, and then look at memory, at the
 * stored keys or at a fresh record from Restart. Load has to come before a save, which is
 * otherwise refused. The record, its events and the preference store are static, so event handlers
 * are removed again and stores are swapped in before Load.
 */
using System.Text.Json.Nodes;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.Game.Tests.Persistence;

public class PlayerDataPersistantTests : ProgressFixture
{
    [Fact]
    public void A_first_start_with_an_empty_store_gives_the_starting_progress()
    {
        var shown = new List<string>();
        void Coins() => shown.Add("coins " + Record.Coins);
        void Tickets(string t) => shown.Add("tickets " + t);
        void Progress(float f) => shown.Add("progress " + f);
        void Level(string t) => shown.Add(t);
        // The events are static, so the handlers come off in the finally block, or a failed load
        // would leave them attached for later tests.
        PlayerDataPersistant.CoinsChanged += Coins;
        PlayerDataPersistant.SpinTicketsChanged += Tickets;
        PlayerDataPersistant.LevelProgressChanged += Progress;
        PlayerDataPersistant.LevelChanged += Level;
        try
        {
            Record.Load();
        }
        finally
        {
            PlayerDataPersistant.CoinsChanged -= Coins;
            PlayerDataPersistant.SpinTicketsChanged -= Tickets;
            PlayerDataPersistant.LevelProgressChanged -= Progress;
            PlayerDataPersistant.LevelChanged -= Level;
        }

        // The order of the events is fixed here as well. The progress event carries a fraction, 15
        // / 250 = 0.06, while LevelProgress itself keeps the raw 15.
        Assert.Equal(new[] { "coins 10000", "tickets 2", "progress " + (15f / 250f), "Level 1" }, shown);
        Assert.Equal((10000, 2, 1, 15f), (Record.Coins, Record.TicketSpin, Record.Level, Record.LevelProgress));
        Assert.Equal(new[] { 0, 0, 0 }, Record.GameModeScores);
        // Cars that cost 0 are owned from the start. Car2 costs 5000 and is not.
        Assert.Equal(new[] { true, false, true }, Catalog.PlayerCars.Select(c => Record.GetPlayerData(c.carID).owned));
        var car2 = Record.GetPlayerData(CarID.Car2);
        Assert.Equal((2, 3, 4, 5, 6), (car2.acceleration, car2.speed, car2.resistance, car2.nitroSpeed, car2.grip));
        Assert.Equal((10, 9, 8, 7, 6), (car2.maxAcceleration, car2.maxSpeed, car2.maxResistance, car2.maxNitroSpeed, car2.maxGrip));
        foreach (var car in Catalog.PlayerCars)
        {
            var data = Record.GetPlayerData(car.carID);
            Assert.Equal((15, 17, 4), (data.clrs.Length, data.sticker.Length, data.rims.Length));
            Assert.DoesNotContain(true, data.clrs.Concat(data.sticker).Concat(data.rims));
            Assert.Equal((0, 0, 0), (data.currClr, data.currSticker, data.currRim));
        }
        // The prices are 0, 1000 and 500, so only the free world starts open.
        Assert.Equal(new[] { false, true, true }, Enumerable.Range(0, 3).Select(Record.IsWorldLocked));
        Assert.Empty(LogLines.Lines);
    }

    /// <summary>
    /// Car1 and None share the value 0, and .NET does not promise which name ToString gives for
    /// equal members. The name is the prefix of the stored keys, so it has to be the same one each
    /// time.
    /// </summary>
    [Theory]
    [InlineData(CarID.None, "None")]
    [InlineData(CarID.Car2, "Car2")]
    [InlineData(CarID.Car3, "Car3")]
    [InlineData(CarID.Car11, "Car11")]
    public void A_car_id_is_named_by_its_first_declared_member(CarID id, string name) => Assert.Equal(name, id.GetName());

    [Fact]
    public void The_keys_of_the_car_with_id_zero_begin_with_None_and_those_of_Car3_with_Car3()
    {
        // The key endings follow no common pattern: some start with an underscore and others, such
        // as NITRO_SPEED, do not. They must match letter for letter, or stored progress is not
        // found.
        PlayerPrefs.SetInt("None_P_ACC", 8);
        PlayerPrefs.SetInt("Car3_P_ACC", 9);
        PlayerPrefs.SetInt("Car3NITRO_SPEED", 4);
        PlayerPrefz.SetBoolArray("NoneCAR_RIM_", new[] { false, true, false, false });
        Record.Load();

        // Asking for Car1 returns the value stored under None, since both are id 0.
        Assert.Equal(8, Record.GetCarUpgradeValue(CarID.Car1, 0));
        Assert.Equal(9, Record.GetCarUpgradeValue(CarID.Car3, 0));
        Assert.Equal(4, Record.GetCarUpgradeValue(CarID.Car3, 3));
        Assert.True(Record.GetCustomizationStatus(CarID.None, CustomiztionType.Rim, 1));

        Record.SetCarUpgradeValue(CarID.Car3, 1, 6);
        Assert.Equal(6, PlayerPrefs.GetInt("Car3_MAX_SPEED"));
    }

    /// <summary>
    /// A level takes 250 points. 900 would cover three of them, yet it gives one level and the
    /// remaining 650 are dropped.
    /// </summary>
    [Theory]
    [InlineData(249f, 1, 249f)]
    [InlineData(250f, 2, 0f)]
    [InlineData(260f, 2, 0f)]
    [InlineData(900f, 2, 0f)]
    public void Level_progress_of_a_full_level_gains_one_level_and_drops_the_excess(float progress, int level, float left)
    {
        // Loading before the handler is attached keeps the load's own "Level 1" out of label, so
        // null means that no level was gained.
        Record.Load();
        string? label = null;
        void Show(string t) => label = t;
        PlayerDataPersistant.LevelChanged += Show;
        try
        {
            Record.LevelProgress = progress;
        }
        finally
        {
            PlayerDataPersistant.LevelChanged -= Show;
        }

        Assert.Equal((level, left), (Record.Level, Record.LevelProgress));
        Assert.Equal(level == 2 ? "Level 2" : null, label);
    }

    [Fact]
    public void The_level_label_groups_thousands()
    {
        Record.Load();
        string? label = null;
        void Show(string t) => label = t;
        PlayerDataPersistant.LevelChanged += Show;
        // Setting Level raises the event at once, so the label can be read without another load.
        Record.Level = 12345;
        PlayerDataPersistant.LevelChanged -= Show;

        Assert.Equal("Level 12,345", label);
    }

    [Fact]
    public void Buying_an_upgrade_or_a_car_saves_the_whole_record_with_the_coins()
    {
        var store = new RecordingStore();
        // The recording store goes in before the load, so it sees each key written and each save
        // from the start.
        PlayerPrefs.Use(store);
        Record.Load();

        Record.BuyItem(100);
        Record.SetCarUpgradeValue(CarID.Car2, 4, 7);
        Record.SetCarUpgradeValue(CarID.Car2, 5, 9);
        // Three calls give one save, which holds both the new grip of 7 and the coins, 10000 - 100
        // = 9900. Upgrade slots run from 0 to 4, so index 5 adds no save.
        Assert.Equal(1, store.Saves);
        Assert.Equal(7, PlayerPrefs.GetInt("Car2DAGRIP"));
        Assert.Equal(9900, PlayerPrefs.GetInt("_COINS_"));

        // Cleared so that the key checks below see only what the car purchase writes.
        store.Written.Clear();
        // Grip 1 is below the 7 already bought, and the record keeps the 7. Acceleration, speed
        // and resistance rise from 2, 3 and 4 to 5, so a purchase can raise a level but not lower
        // it.
        var bought = new PlayerCustomizeData { carId = CarID.Car2, acceleration = 5, speed = 5, resistance = 5, nitroSpeed = 5, grip = 1 };
        Record.UpdateValues(bought);

        var car2 = Record.GetPlayerData(CarID.Car2);
        Assert.Equal((5, 5, 5, 5, 7, true), (car2.acceleration, car2.speed, car2.resistance, car2.nitroSpeed, car2.grip, car2.owned));
        Assert.Equal(2, store.Saves);
        Assert.True(PlayerPrefz.GetBool("Car2CAR_OWNED"));
        Assert.Contains("_COINS_", store.Written);
        // The first car and the fitted indices are not part of the save.
        Assert.DoesNotContain(store.Written, k => k.StartsWith("None", StringComparison.Ordinal) || k.Contains("CURRENT_", StringComparison.Ordinal));
        // Car3 was not touched, so finding its key shows that the whole record is written and not
        // just the bought car.
        Assert.Contains("Car3CAR_COLOR", store.Written);
    }

    [Fact]
    public void Customisations_are_written_at_once_and_flushed_with_the_whole_record()
    {
        var store = new RecordingStore();
        PlayerPrefs.Use(store);
        Record.Load();

        // 16 is the last valid sticker, as the array has 17 entries.
        Record.SetCarCustomizationValue(CarID.Car3, new Item(CustomiztionType.Sticker, 16, true));
        Record.SetCarCurrentCustomizationValue(CarID.Car3, new Item(CustomiztionType.Sticker, 16, true));
        Record.SetCarCustomizationValue(CarID.Car3, new Item(CustomiztionType.Color, 2, true));
        Record.SetCarCurrentCustomizationValue(CarID.Car3, new Item(CustomiztionType.Rim, 3, false));

        Assert.All(new[] { "Car3STICKER", "Car3CURRENT_STICKER", "Car3CAR_COLOR", "Car3CURRENT_RIM", "_COINS_" },
            key => Assert.Contains(key, store.Written));
        // One save for each of the four calls.
        Assert.Equal(4, store.Saves);
        Assert.True(PlayerPrefz.GetBoolArray("Car3STICKER")[16]);
        Assert.True(Record.GetCustomizationStatus(CarID.Car3, CustomiztionType.Color, 2));
        var car3 = Record.GetPlayerData(CarID.Car3);
        // The colour stays 0 because owning colour 2 does not fit it. The rim is fitted although
        // its item says it is not owned.
        Assert.Equal((16, 3, 0), (car3.GetCurrentItemByIndex(CustomiztionType.Sticker), car3.GetCurrentItemByIndex(CustomiztionType.Rim), car3.currClr));
        // Restart drops the record in memory, so this 3 can only come from the store.
        Assert.Equal(3, Restart().GetPlayerData(CarID.Car3).currRim);
    }

    [Fact]
    public void A_second_load_keeps_the_whole_record_in_memory()
    {
        Record.Load();
        Record.Coins = 500;
        Record.SaveGameData();
        // The store now holds 500 and memory 20. If the second load read the store again, the 500
        // would come back.
        Record.Coins = 20;
        Record.TicketSpin = 9;
        Record.GetPlayerData(CarID.Car2).acceleration = 10;
        Record.GetPlayerData(CarID.Car2).owned = true;

        Record.Load();

        Assert.Equal((20, 9), (Record.Coins, Record.TicketSpin));
        Assert.Equal(10, Record.GetPlayerData(CarID.Car2).acceleration);
        Assert.True(Record.GetPlayerData(CarID.Car2).owned);
    }

    [Fact]
    public void A_world_unlocked_and_saved_stays_unlocked_after_a_restart_and_keeps_its_state_when_repriced()
    {
        Record.Load();
        Assert.True(Record.CanAfford(1000));
        Record.BuyItem(1000);
        Record.UnlockWorld(1);
        Record.SaveGameData();

        // World 0 was free and now costs 300, but its stored state is open and wins over the
        // price. World 3 has no stored state, so its price of 800 locks it.
        Catalog.WorldPrices[0] = 300;
        Catalog.WorldPrices.Add(800);
        var after = Restart();

        Assert.Equal(new[] { false, false, true, true }, Enumerable.Range(0, 4).Select(after.IsWorldLocked));
        Assert.Equal(9000, after.Coins);
        Assert.True(after.IsWorldLockedByEnv(3));
    }

    [Fact]
    public void Saving_before_the_record_was_loaded_leaves_the_stored_progress_alone()
    {
        PlayerPrefs.SetInt("_COINS_", 777);

        // There is deliberately no Load before this call. Writing the unloaded record would
        // replace the stored 777, so the save is refused with a warning.
        Record.SaveGameData();

        Assert.Equal(777, PlayerPrefs.GetInt("_COINS_"));
        Assert.Contains("The progress record was not loaded yet; it was not saved.", LogLines.Warnings);
    }

    [Fact]
    public void Quitting_the_game_saves_the_progress_to_the_file()
    {
        using var folder = new Velorun.Game.Tests.Support.TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        PlayerPrefs.UseFile(path);
        Record.Load();
        Record.Coins = 4321;

        using (var host = new GameHost(new ManualClock()))
        {
            host.StepFrames(1, 1 / 60.0);
            // Nothing here calls SaveGameData, so the quit notice itself has to bring the save
            // about.
            host.NotifyApplicationQuit();
        }

        // A new store reads the file again, so the value must have reached the disk and not just
        // the memory of the store in use.
        Assert.True(new FilePreferenceStore(path).TryGetInt("_COINS_", out var coins));
        Assert.Equal(4321, coins);
    }

    [Fact]
    public void An_id_outside_the_catalogue_gets_an_unsaved_record_and_one_error()
    {
        Record.Load();

        // Car9 is not in the catalogue. It gets a record with levels 1, 1, 1, 1 and 0, and the two
        // calls together log a single error.
        Record.InitPlayerData(CarID.Car9);
        var stray = Record.GetPlayerData(CarID.Car9);

        Assert.Equal((1, 1, 1, 1, 0), (stray.acceleration, stray.speed, stray.resistance, stray.nitroSpeed, stray.grip));
        Assert.Single(LogLines.Errors);
        Record.SaveGameData();
        // The stray record lives only in memory, so a save leaves no keys behind for a car the
        // game does not know.
        Assert.False(PlayerPrefs.HasKey("Car9_P_ACC"));
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("/////w==")] // a boolean block with count -1
    [InlineData("AQEAAAD/////")] // an integer array where booleans belong
    [InlineData("AgEAAAA=")] // a boolean array with no data bytes, shorter than the arrays it stands for
    [InlineData("AgUAAAA=")] // a count of five and no bits: read as it claims, every world would open
    public void Damaged_arrays_load_with_their_first_run_values_written_back_whole_and_open_no_priced_world(string stored)
    {
        // This row only marks a case: the value that is stored is built here from five bytes, the
        // last four of which make the count of -1.
        var value = stored == "/////w==" ? Convert.ToBase64String(new byte[] { 2, 0xFF, 0xFF, 0xFF, 0xFF }) : stored;
        // One key for each kind of array: colours, stickers, rims, world locks and scores, spread
        // over all three cars.
        string[] keys = { "Car2CAR_COLOR", "NoneSTICKER", "Car3CAR_RIM_", "WORLD_LOCKED_", "GAME_MODE_SCORES" };
        foreach (var key in keys)
        {
            PlayerPrefs.SetString(key, value);
        }

        Record.Load();

        Assert.Equal(15, Record.GetPlayerData(CarID.Car2).clrs.Length);
        Assert.Equal(17, Record.GetPlayerData(CarID.Car1).sticker.Length);
        Assert.Equal(4, Record.GetPlayerData(CarID.Car3).rims.Length);
        Assert.Equal(3, Record.GameModeScores.Length);
        // The locks are rebuilt from the prices, so damage cannot open a world that costs coins.
        Assert.Equal(new[] { false, true, true }, Enumerable.Range(0, 3).Select(Record.IsWorldLocked));
        // Repaired in the store as well, so the next start finds nothing to repair.
        Assert.Equal(new bool[15], PlayerPrefz.GetBoolArray("Car2CAR_COLOR"));
        Assert.Equal(new bool[17], PlayerPrefz.GetBoolArray("NoneSTICKER"));
        Assert.Equal(new bool[4], PlayerPrefz.GetBoolArray("Car3CAR_RIM_"));
        Assert.Equal(new[] { false, true, true }, PlayerPrefz.GetBoolArray("WORLD_LOCKED_"));
        // The integer block is a readable score array (1, -1): only its score below zero is repaired.
        Assert.Equal(stored == "AQEAAAD/////" ? new[] { 1, 0, 0 } : new int[3], PlayerPrefz.GetIntArray("GAME_MODE_SCORES"));
        Assert.All(keys, key => Assert.Contains(LogLines.Warnings, w => w.Contains(key, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_preference_file_with_random_bytes_in_its_values_loads_without_a_crash(int seed)
    {
        using var folder = new Velorun.Game.Tests.Support.TempFolder();
        var path = Path.Combine(folder.Path, "prefs.json");
        PlayerPrefs.UseFile(path);
        Record.Load();
        // This world and the colour below give the saved arrays something other than their
        // first-run content.
        Record.UnlockWorld(2);
        Record.GetPlayerData(CarID.Car2).clrs[3] = true;
        Record.SaveGameData();

        // A fixed seed makes a failing case repeatable.
        var random = new Random(seed);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        foreach (var (_, node) in json["strings"]!.AsObject())
        {
            var chars = node!.GetValue<string>().ToCharArray();
            for (var i = 0; i < 3; i++)
            {
                // Up to three characters in each stored string become any code from 1 to 255. The
                // same position may be drawn twice.
                chars[random.Next(chars.Length)] = (char)random.Next(1, 256);
            }
            node.ReplaceWith(new string(chars));
        }
        File.WriteAllText(path, json.ToJsonString());

        // Opening the file again makes the store read the damaged text instead of the values it
        // still holds in memory.
        PlayerPrefs.UseFile(path);
        var loaded = Restart();

        // The coins were saved at their starting amount, so 10000 is right whether the stored
        // number is read or the record starts afresh.
        Assert.Equal(10000, loaded.Coins);
        Assert.Equal(15, loaded.GetPlayerData(CarID.Car2).clrs.Length);
        Assert.Contains(LogLines.Errors, e => e.StartsWith("Corrupt preference file for ", StringComparison.Ordinal));
    }
}
