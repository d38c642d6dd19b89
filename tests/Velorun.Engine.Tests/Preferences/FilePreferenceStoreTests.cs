/*
 * Checks that FilePreferenceStore keeps values exactly across restarts and loses as little as
 * possible when its file is damaged, missing or cannot be written. A restart is imitated by
 * opening a new store on the same path. Saving twice leaves the newer state in the main file and
 * the older one in a backup, and the recovery tests start from that pair. A capturing sink shows
 * what the store logs along the way.
 */
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Preferences;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CapturingLogSink log = new();
    private readonly string path;

    public FilePreferenceStoreTests()
    {
        path = folder.File("prefs.json");
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The log is shared by the whole process, so a sink left behind would go on collecting the
        // lines of later tests.
        Log.RemoveSink(log);
        folder.Dispose();
    }

    /// <summary>
    /// Opens the store on whatever is already on disk, so a second call replaces the first one's
    /// file. SavedWith(1) followed by SavedWith(2) leaves 2 in the main file and 1 in the backup.
    /// </summary>
    private FilePreferenceStore SavedWith(int coins)
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("COINS", coins);
        store.Save();
        return store;
    }

    /// <summary>
    /// Returns -1 for a missing entry, which works as long as no test stores that number.
    /// </summary>
    private static int Coins(FilePreferenceStore store) => store.TryGetInt("COINS", out var c) ? c : -1;

    [Fact]
    public void Every_kind_of_value_reads_back_exactly_after_a_restart()
    {
        var store = new FilePreferenceStore(path);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        // One third and the smallest float are compared with == later, so they must be written
        // with enough digits to read back to the same bits.
        store.SetFloat("third", 1f / 3f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        store.SetString("", "empty key");
        store.SetString("text", "Ünïcode \"quoted\" | AQ== \n tab\t 🚗");
        // Half of a surrogate pair has no valid UTF-8 form, so writing it as ordinary text would
        // change it.
        store.SetString("broken", "half a pair \ud83d here");
        store.Save();

        var read = new FilePreferenceStore(path);

        Assert.Equal(9, read.Count);
        Assert.True(read.TryGetInt("min", out var min) && min == int.MinValue);
        Assert.True(read.TryGetInt("max", out var max) && max == int.MaxValue);
        Assert.True(read.TryGetFloat("third", out var third) && third == 1f / 3f);
        Assert.True(read.TryGetFloat("tiny", out var tiny) && tiny == float.Epsilon);
        Assert.True(read.TryGetFloat("nan", out var nan) && float.IsNaN(nan));
        Assert.True(read.TryGetFloat("inf", out var inf) && float.IsNegativeInfinity(inf));
        Assert.True(read.TryGetString("", out var e) && e == "empty key");
        Assert.True(read.TryGetString("text", out var text) && text == "Ünïcode \"quoted\" | AQ== \n tab\t 🚗");
        Assert.True(read.TryGetString("broken", out var broken) && broken == "half a pair \ud83d here");
        // A normal load must not log anything, not even a warning.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_keeps_the_version_it_replaces_and_an_unchanged_store_is_not_rewritten()
    {
        SavedWith(1);
        var store = SavedWith(2);
        // Nothing has changed since the last save. If this call wrote the file again, the backup
        // would become 2 and the check for 1 below would fail.
        store.Save();

        Assert.Equal(2, Coins(new FilePreferenceStore(path)));
        Assert.Equal(1, Coins(new FilePreferenceStore(store.BackupPath)));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The rows cover a file cut short, garbage, an array in place of an object, a missing format
    /// mark, a section of the wrong type and an empty file. Some are valid JSON, so parsing without
    /// an error is not enough to accept a file.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"velorun-preferences\",\"ints\":{\"COINS\":")]
    [InlineData("\u0000\u00ff garbage")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"COINS\":5}}")]
    [InlineData("{\"format\":\"velorun-preferences\",\"ints\":[]}")]
    [InlineData("")]
    public void An_unreadable_file_is_logged_kept_aside_and_the_previous_copy_is_used(string damage)
    {
        SavedWith(1);
        SavedWith(2);
        File.WriteAllText(path, damage);

        var store = new FilePreferenceStore(path);

        Assert.Equal(1, Coins(store));
        Assert.True(store.Recovered);
        Assert.Contains(log.Errors, e => e.Contains("is unreadable", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.json.unreadable-*"));
        // The damaged text must survive unchanged, so it can still be examined or rescued by hand.
        Assert.Equal(damage, File.ReadAllText(aside));

        // The next save must not turn the good previous copy into a backup of nothing.
        store.SetInt("COINS", 3);
        store.Save();
        Assert.Equal(3, Coins(new FilePreferenceStore(path)));
        Assert.Equal(1, Coins(new FilePreferenceStore(store.BackupPath)));
    }

    [Fact]
    public void With_no_readable_copy_the_store_starts_empty_and_says_so()
    {
        SavedWith(1);
        SavedWith(2);
        File.WriteAllText(path, "{");
        File.WriteAllText(path + ".bak", "}");

        var store = new FilePreferenceStore(path);

        // The constructor must get this far without throwing although both copies are broken.
        Assert.Equal(0, store.Count);
        Assert.Contains(log.Errors, e => e.Contains("unreadable too", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_with_a_previous_copy_restores_that_copy()
    {
        SavedWith(1);
        SavedWith(2);
        File.Delete(path);

        Assert.Equal(1, Coins(new FilePreferenceStore(path)));
        // A missing file is only a warning, while an unreadable one is logged as an error.
        Assert.Contains(log.Warnings, w => w.Contains("restored from the previous copy", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_entry_is_skipped_with_a_warning_and_the_rest_is_kept()
    {
        // Seven entries, five of them bad: a number too large for an int, text among the ints and
        // the floats, a number among the strings, and the one under utf16. COINS and G must
        // remain.
        File.WriteAllText(path, """
            {"format":"velorun-preferences","version":1,
             "ints":{"COINS":12,"BIG":1e40,"TEXT":"x"},"floats":{"F":"abc","G":0.5},"strings":{"S":3},"utf16":{"U":"@@"}}
            """);

        var store = new FilePreferenceStore(path);

        Assert.Equal(12, Coins(store));
        Assert.True(store.TryGetFloat("G", out var g) && g == 0.5f);
        Assert.Equal(2, store.Count);
        Assert.Equal(5, log.Warnings.Count(w => w.Contains("was skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_the_values_stay_in_memory()
    {
        var blocked = folder.File("not-a-folder");
        File.WriteAllText(blocked, "");
        // The parent "folder" is an ordinary file, so nothing can be created below it.
        var store = new FilePreferenceStore(Path.Combine(blocked, "prefs.json"));
        store.SetInt("COINS", 5);

        store.Save();

        Assert.Contains(log.Errors, e => e.StartsWith("Could not save preferences to ", StringComparison.Ordinal));
        Assert.Equal(5, Coins(store));
        // The store still counts its values as unsaved after the failure, so a later save does not
        // take them for already written.
        Assert.True(store.IsDirty);
    }
}
