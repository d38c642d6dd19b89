/*
 * Checks how the saved record copes with stored values that are damaged, out of range or of the
 * wrong type. The tests put a value into the preferences or into a JSON file in a temporary
 * folder, have the record load it through Load or Restart, and compare what it reads. The
 * preferences are shared static state, so PlayerPrefs.UseFile must point at the file before
 * Restart. The file tests also check the prefs.json.start-* copies, which keep the file as it was
 * before the load changed it.
 */
using Velorun.Engine;
using Velorun.Game.Tests.Support;
using Velorun.Persistence;

namespace Velorun.Game.Tests.Persistence;

/// <summary>Stored values are not trusted: each is checked against the catalogue as the record is read.</summary>
public sealed class StoredValueTests : ProgressFixture
{
    private readonly TempFolder folder = new();

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    private static int Coins() => Record.Coins;

    /// <summary>
    /// Expected values are doubles so that counts, fractions and the 0 or 1 of a flag fit one
    /// comparison. A number out of range goes to the nearest bound (-5 coins read 0), while one of
    /// the wrong type or not finite gives way to a fixed value ("lots" reads 10000, NaN progress
    /// reads 15).
    /// </summary>
    public static TheoryData<string, object, string, double> Values() => new()
    {
        // key, stored value, what the record reads, the value read
        { "_COINS_", -5, "coins", 0 },
        { "_COINS_", "lots", "coins", 10000 },
        { "_COINS_", 1.5f, "coins", 10000 },
        { "SPIN_TICKETS", -1, "tickets", 0 },
        { "P4LEVEL", 0, "level", 1 },
        { "P4LEVEL", int.MaxValue, "level", PlayerDataPersistant.MAX_LEVEL },
        { "P4PROGRESS", float.NaN, "progress", 15 },
        { "P4PROGRESS", float.PositiveInfinity, "progress", 15 },
        { "P4PROGRESS", -3f, "progress", 0 },
        { "Car2_P_ACC", 999, "Car2 acceleration", 10 },
        { "Car2DAGRIP", -4, "Car2 grip", 0 },
        { "Car2CURRENT_CLR", 99, "Car2 colour", PlayerDataPersistant.CLR_COUNT - 1 },
        { "Car3CURRENT_RIM", -1, "Car3 rim", 0 },
        // Clamping would sell the car for nothing: a flag that is neither 1 nor 0 is not ownership.
        { "Car2CAR_OWNED", 7, "Car2 owned", 0 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_out_of_range_or_of_the_wrong_type_is_replaced_and_the_file_kept_as_it_was_at_the_start(
        string key, object stored, string what, double expected)
    {
        var path = folder.File("prefs.json");
        var file = new FilePreferenceStore(path);
        // Each value goes in through the setter of its own type, so "lots" lands as a string under
        // a key that the record reads as a number.
        switch (stored)
        {
            case int i: file.SetInt(key, i); break;
            case float f: file.SetFloat(key, f); break;
            default: file.SetString(key, (string)stored); break;
        }
        file.Save();
        // Taken after the save and before the record loads, these bytes are what the start copy
        // must match.
        var original = File.ReadAllBytes(path);
        PlayerPrefs.UseFile(path);

        var record = Restart();
        // Two changed saves rewrite the file, so a start copy refreshed by a later save would no
        // longer match. The two added coins are taken off again below: 10000 reads as 10002 - 2.
        record.Coins += 1;
        record.SaveGameData();
        record.Coins += 1;
        record.SaveGameData();

        var car2 = record.GetPlayerData(CarID.Car2);
        double read = what switch
        {
            "coins" => record.Coins - 2,
            "tickets" => record.TicketSpin,
            "level" => record.Level,
            "progress" => record.LevelProgress,
            "Car2 acceleration" => car2.acceleration,
            "Car2 grip" => car2.grip,
            "Car2 colour" => car2.currClr,
            "Car3 rim" => record.GetPlayerData(CarID.Car3).currRim,
            _ => car2.owned ? 1 : 0,
        };
        Assert.Equal(expected, read);
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.start-*"))));
        Assert.Contains(LogLines.Warnings, w => w.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Coins_and_tickets_stop_at_the_top_and_at_zero_instead_of_wrapping()
    {
        Record.Load();
        Record.Coins = int.MaxValue - 10;
        Record.TicketSpin = int.MaxValue;

        // In plain int arithmetic 2147483637 + 100 wraps to -2147483559; the record has to read
        // int.MaxValue instead.
        Record.Coins += 100;
        Record.TicketSpin += 1;
        Assert.Equal((int.MaxValue, int.MaxValue), (Record.Coins, Record.TicketSpin));

        // Taking int.MaxValue from a full purse leaves exactly 0, so the further 5 is what tests
        // the floor.
        Record.Coins -= int.MaxValue;
        Record.Coins -= 5;
        Assert.Equal(0, Coins());
        Record.LevelProgress = float.NaN;
        Assert.Equal(0f, Record.LevelProgress);
    }

    [Fact]
    public void Level_progress_at_the_top_level_stays_full_instead_of_counting_past_it()
    {
        PlayerPrefs.SetInt(PlayerDataPersistant.LEVEL_KEY, PlayerDataPersistant.MAX_LEVEL);
        Record.Load();

        // Ten levels' worth on top of the highest level: the level cannot rise, so progress is
        // held at NEXT_LEVEL.
        Record.LevelProgress += 10 * PlayerDataPersistant.NEXT_LEVEL;

        Assert.Equal((PlayerDataPersistant.MAX_LEVEL, (float)PlayerDataPersistant.NEXT_LEVEL), (Record.Level, Record.LevelProgress));
    }

    [Fact]
    public void World_unlocks_beyond_the_configured_worlds_are_kept_when_saving()
    {
        // Five flags are stored, true meaning locked, while the catalogue has three worlds.
        // Unlocking world 2 must clear its own flag and still write back the two beyond the
        // catalogue.
        PlayerPrefz.SetBoolArray(PlayerDataPersistant.WORLD_LOCKED_KEY, new[] { false, false, true, false, false });
        Record.Load();
        Assert.Equal(3, Catalog.WorldCount);

        Record.UnlockWorld(2);

        Assert.Equal(new[] { false, false, false, false, false }, PlayerPrefz.GetBoolArray(PlayerDataPersistant.WORLD_LOCKED_KEY));
        // World 3 has a stored flag of false but no place in the catalogue, so it reads as locked.
        // Once two more prices make five worlds, the kept flag opens world 4.
        Assert.True(Record.IsWorldLocked(3));
        Catalog.WorldPrices.AddRange(new[] { 100, 100 });
        Assert.False(Restart().IsWorldLocked(4));
    }

    // A stored value damaged in the file on disk, as a bad sector or a stray edit leaves it.
    private void Damage(string path, string section, string key, System.Text.Json.Nodes.JsonNode value)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // The key leaves both sections first, or a sound value under the other type could still be
        // found. Writing the file directly leaves the .bak copy as the last save made it.
        json["ints"]!.AsObject().Remove(key);
        json["strings"]!.AsObject().Remove(key);
        json[section]![key] = value;
        File.WriteAllText(path, json.ToJsonString());
    }

    // Too short, of the wrong type, a count with no bits behind it, not Base64; a car's flag neither 1 nor 0.
    [Theory]
    [InlineData("strings", "AgE=")]
    [InlineData("strings", "AQEAAAD/////")]
    [InlineData("strings", "AgUAAAA=")]
    [InlineData("strings", "@@@")]
    [InlineData("ints", "7")]
    public void A_damaged_unlock_is_recovered_from_the_previous_copy_and_never_opens_anything_for_free(string section, string damaged)
    {
        var path = folder.File("prefs.json");
        PlayerPrefs.UseFile(path);
        var record = Restart();
        record.GetPlayerData(CarID.Car2).owned = true;
        record.GetPlayerData(CarID.Car2).clrs[3] = true;
        record.UnlockWorld(1);
        // A second save: the previous copy holds the paid unlocks too.
        record.Coins -= 10;
        record.SaveGameData();
        var keys = section == "ints" ? new[] { "Car2CAR_OWNED" } : new[] { "WORLD_LOCKED_", "Car2CAR_COLOR" };
        // A function, because a JsonNode can have one parent: a node already placed in one
        // document cannot be assigned into another, and the strings rows damage two keys.
        System.Text.Json.Nodes.JsonNode Value() => section == "ints" ? System.Text.Json.Nodes.JsonValue.Create(7) : System.Text.Json.Nodes.JsonValue.Create(damaged);
        foreach (var key in keys)
        {
            Damage(path, section, key, Value());
        }
        // Read after the damage, since the start copy has to keep the file as found, damage
        // included.
        var original = File.ReadAllBytes(path);

        PlayerPrefs.UseFile(path);
        var recovered = Restart();

        Assert.True(recovered.GetPlayerData(CarID.Car2).owned);
        Assert.True(recovered.GetPlayerData(CarID.Car2).clrs[3]);
        // World 0 is open from the outset, world 1 was unlocked above and world 2 was never
        // bought.
        Assert.Equal(new[] { false, false, true }, Enumerable.Range(0, 3).Select(recovered.IsWorldLocked));
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.start-*"))));

        // Without a previous copy to read, a damaged unlock stays locked: nothing priced opens, nothing is owned.
        File.Delete(path + ".bak");
        // The copies of the first half go, so that the count at the end covers the last start
        // alone.
        foreach (var f in Directory.GetFiles(folder.Path, "prefs.json.start-*"))
        {
            File.Delete(f);
        }
        foreach (var key in keys)
        {
            Damage(path, section, key, Value());
        }
        PlayerPrefs.UseFile(path);
        var fresh = Restart();

        if (section == "ints")
        {
            Assert.False(fresh.GetPlayerData(CarID.Car2).owned);
        }
        else
        {
            Assert.False(fresh.GetPlayerData(CarID.Car2).clrs[3]);
            // World 1 falls back to locked, because its unlock cannot be read from anywhere.
            Assert.Equal(new[] { false, true, true }, Enumerable.Range(0, 3).Select(fresh.IsWorldLocked));
        }
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.start-*"));
    }

    [Theory]
    [InlineData("Car2CURRENT_CLR", 99)]
    [InlineData("Car3CURRENT_RIM", -1)]
    [InlineData("NoneCURRENT_STICKER", 40)]
    [InlineData("P4LEVEL", 0)]
    public void A_value_repaired_on_load_is_written_back_so_the_next_start_is_clean(string key, int stored)
    {
        var path = folder.File("prefs.json");
        var file = new FilePreferenceStore(path);
        file.SetInt(key, stored);
        file.Save();

        PlayerPrefs.UseFile(path);
        Restart();
        // The first start may warn about the value; clearing the log leaves the two later starts
        // to be judged.
        LogLines.Clear();
        PlayerPrefs.UseFile(path);
        Restart();
        PlayerPrefs.UseFile(path);
        Restart();

        Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.start-*"));
        Assert.DoesNotContain(LogLines.Warnings, w => w.Contains(key, StringComparison.Ordinal));
        // A store opened afresh reads the file itself, so the repair is proved on disk and not
        // just in the loaded record.
        Assert.True(new FilePreferenceStore(path).TryGetInt(key, out var repaired) && repaired != stored);
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(250f)]
    [InlineData(10_000f)]
    public void A_damaged_level_progress_grants_no_level(float stored)
    {
        // Level 7 has to stay 7: progress too large for a level is dropped to 0 instead of being
        // turned into levels, and the stored progress is reset with it.
        PlayerPrefs.SetInt(PlayerDataPersistant.LEVEL_KEY, 7);
        PlayerPrefs.SetFloat(PlayerDataPersistant.PROGRESS_KEY, stored);

        Record.Load();

        Assert.Equal((7, 0f), (Record.Level, Record.LevelProgress));
        Assert.Equal(0f, PlayerPrefs.GetFloat(PlayerDataPersistant.PROGRESS_KEY));
    }
}
