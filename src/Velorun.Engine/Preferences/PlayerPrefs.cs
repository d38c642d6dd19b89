namespace Velorun.Engine;

/// <summary>
/// The game's key-value preferences: integers, floats and strings. Values live in the current store, an
/// in-memory one until <see cref="UseFile"/> opens the player's file; the file is written on <see cref="Save"/>
/// and when the application quits. Getters return the default when the key is missing or holds another kind.
/// </summary>
public static class PlayerPrefs
{
    private static IPreferenceStore store = new MemoryPreferenceStore();

    static PlayerPrefs()
    {
        Application.Quitting += Save;
    }

    public static IPreferenceStore Store => store;

    /// <summary>Raised before every save, so the game's records write their values into the store first.</summary>
    public static event Action? Saving;

    /// <summary>Why the file could not be written the last time, or null when saving works.</summary>
    public static string? SaveProblem => PlayerFile?.SaveProblem;

    /// <summary>The player's own file, also while a sandbox (a demonstration) reads through it; null without one.</summary>
    public static FilePreferenceStore? PlayerFile => store as FilePreferenceStore ?? (store as SandboxPreferenceStore)?.Underlying as FilePreferenceStore;

    /// <summary>A stored value the game cannot use: logged, and the file as it was at the start kept aside once.</summary>
    public static void ReportUnusable(string key, string why)
    {
        Log.Warning("Stored value " + key + " " + why + ".");
        (store as FilePreferenceStore)?.KeepStartCopy(key + " " + why);
    }

    /// <summary>The previous copy of the preference file, where a damaged value may still be read; null without a file.</summary>
    public static IPreferenceStore? PreviousCopy => (store as FilePreferenceStore)?.PreviousCopy;

    /// <summary>Reads the preference file at <paramref name="path"/> and makes it the store.</summary>
    public static FilePreferenceStore UseFile(string path)
    {
        var file = new FilePreferenceStore(path);
        store = file;
        return file;
    }

    /// <summary>Makes a fresh in-memory store current; tests start from this.</summary>
    public static MemoryPreferenceStore UseMemory()
    {
        var memory = new MemoryPreferenceStore();
        store = memory;
        return memory;
    }

    public static void Use(IPreferenceStore preferenceStore)
    {
        ArgumentNullException.ThrowIfNull(preferenceStore);
        store = preferenceStore;
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue) => store.TryGetInt(key, out var v) ? v : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) => store.TryGetFloat(key, out var v) ? v : defaultValue;

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue) => store.TryGetString(key, out var v) ? v : defaultValue;

    /// <exception cref="PlayerPrefsException">The store cannot take the value; the earlier one stays.</exception>
    public static void SetInt(string key, int value) => store.SetInt(key, value);

    /// <exception cref="PlayerPrefsException">The store cannot take the value; the earlier one stays.</exception>
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    /// <summary>Stores the text; null is stored as the empty string.</summary>
    /// <exception cref="PlayerPrefsException">The store cannot take the value; the earlier one stays.</exception>
    public static void SetString(string key, string? value) => store.SetString(key, value ?? "");

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Writes the store to lasting storage; failures are logged by the store.</summary>
    public static void Save()
    {
        Saving?.Invoke();
        store.Save();
    }
}
