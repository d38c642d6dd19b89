/*
 * Checks the static PlayerPrefs front: lookups, defaults, deletion, refused values and the save on
 * quitting. Because its store is shared static state, the constructor and Dispose both switch it
 * to memory, so that a test which calls UseFile does not leave later ones working on its file.
 */
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Preferences;

public class PlayerPrefsTests : IDisposable
{
    public PlayerPrefsTests() => PlayerPrefs.UseMemory();

    public void Dispose() => PlayerPrefs.UseMemory();

    /// <summary>
    /// A value is not converted between kinds: "F" holds 2.5, yet GetInt("F", 7) returns 7,
    /// although HasKey still finds the key.
    /// </summary>
    [Fact]
    public void Missing_keys_and_keys_of_another_kind_read_as_the_default()
    {
        PlayerPrefs.SetFloat("F", 2.5f);
        PlayerPrefs.SetString("S", "text");

        Assert.Equal(0, PlayerPrefs.GetInt("none"));
        Assert.Equal(7, PlayerPrefs.GetInt("none", 7));
        Assert.Equal(7, PlayerPrefs.GetInt("F", 7));
        Assert.Equal(1f, PlayerPrefs.GetFloat("S", 1f));
        Assert.Equal("", PlayerPrefs.GetString("F"));
        Assert.Equal("d", PlayerPrefs.GetString("none", "d"));
        Assert.True(PlayerPrefs.HasKey("F"));
        Assert.False(PlayerPrefs.HasKey("none"));
    }

    /// <summary>
    /// One key holds one value, so setting text on "K" drops its earlier 5. A null string is stored
    /// as an empty one, which is why the default "d" is not returned for it.
    /// </summary>
    [Fact]
    public void A_key_takes_the_kind_of_its_latest_value_and_deletes_remove_it()
    {
        PlayerPrefs.SetInt("K", 5);
        PlayerPrefs.SetString("K", "five");
        PlayerPrefs.SetString("Null", null);
        PlayerPrefs.SetInt("Other", 1);

        Assert.Equal(0, PlayerPrefs.GetInt("K"));
        Assert.Equal("five", PlayerPrefs.GetString("K"));
        Assert.Equal("", PlayerPrefs.GetString("Null", "d"));

        PlayerPrefs.DeleteKey("K");
        Assert.False(PlayerPrefs.HasKey("K"));
        Assert.True(PlayerPrefs.HasKey("Other"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("Other"));
    }

    /// <summary>
    /// The key holds half a surrogate pair, and the text is one character over the limit. Both must
    /// throw before anything stored is changed.
    /// </summary>
    [Fact]
    public void A_value_the_store_cannot_take_raises_and_leaves_the_earlier_value()
    {
        PlayerPrefs.SetString("Long", "before");

        Assert.Throws<PlayerPrefsException>(() => PlayerPrefs.SetInt("broken \ud800 key", 1));
        Assert.Throws<PlayerPrefsException>(() => PlayerPrefs.SetString("Long", new string('x', MemoryPreferenceStore.MaxStringLength + 1)));
        Assert.Equal("before", PlayerPrefs.GetString("Long"));
    }

    /// <summary>
    /// No Save is called here: the quit notification has to write the file, and a separate store
    /// then reads the 42 back from disk.
    /// </summary>
    [Fact]
    public void Quitting_the_game_saves_the_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.json");
        PlayerPrefs.UseFile(path);
        PlayerPrefs.SetInt("COINS", 42);

        using (var scene = new HeadlessScene())
        {
            scene.Frames(1);
            scene.Host.NotifyApplicationQuit();
        }

        Assert.Equal(42, new FilePreferenceStore(path).TryGetInt("COINS", out var coins) ? coins : -1);
    }
}
