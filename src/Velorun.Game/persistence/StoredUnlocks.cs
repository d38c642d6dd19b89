using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// Reads the stored flags of what the player unlocked or bought (world locks, paints, stickers, rim sets, a car's
/// ownership) so that damage can never give anything away or take a paid thing back: an entry that cannot be read
/// is taken from the previous copy of the file where it is readable there, and otherwise gets its first-run value
/// (a world with a price locked, an item not bought). The file as it was at the start is kept aside first.
/// </summary>
internal static class StoredUnlocks
{
    private const int MaxCount = 1 << 20;

    /// <summary>
    /// The flags under <paramref name="key"/>: at least <paramref name="size"/> entries, each stored one as read and
    /// each other one <paramref name="firstRun"/>(index); null when the key is missing.
    /// </summary>
    public static bool[]? Read(string key, int size, Func<int, bool> firstRun)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return null;
        }
        var stored = Decode(PlayerPrefs.Store, key, report: true, out var readable, out var count);
        if (readable == count)
        {
            return stored;
        }
        PlayerPrefs.ReportUnusable(key, "cannot be read in full (" + readable + " of " + count + " entries)");
        var previousReadable = 0;
        var previous = PlayerPrefs.PreviousCopy is { } copy ? Decode(copy, key, report: false, out previousReadable, out _) : Array.Empty<bool>();
        previousReadable = Math.Min(previousReadable, previous.Length);
        // Entries past every size known for the key are noise from the damage, not flags.
        var result = new bool[Math.Max(size, Math.Max(readable, previousReadable))];
        var recovered = 0;
        for (var i = 0; i < result.Length; i++)
        {
            if (i < readable)
            {
                result[i] = stored[i];
            }
            else if (i < previousReadable)
            {
                result[i] = previous[i];
                recovered++;
            }
            else
            {
                result[i] = firstRun(i);
            }
        }
        // Written back at once, so the next start reads it whole.
        PlayerPrefz.SetBoolArray(key, result);
        Log.Warning(key + ": " + recovered + " entr" + (recovered == 1 ? "y" : "ies") + " taken from the previous copy, "
            + (result.Length - readable - recovered) + " set as on a first run.");
        return result;
    }

    /// <summary>A car's stored ownership: 1 or 0; any other value is read from the previous copy, else not owned.</summary>
    public static bool ReadOwned(string key)
    {
        if (PlayerPrefs.Store.TryGetInt(key, out var owned) && owned is 0 or 1)
        {
            return owned == 1;
        }
        PlayerPrefs.ReportUnusable(key, "is not 1 or 0");
        var result = PlayerPrefs.PreviousCopy is { } copy && copy.TryGetInt(key, out var previous) && previous is 0 or 1 && previous == 1;
        Log.Warning(key + (result ? " taken from the previous copy." : ": not owned, as the previous copy does not say otherwise."));
        PlayerPrefz.SetBool(key, result);
        return result;
    }

    // The flags a stored boolean block holds (its count may claim more than its bits carry): readable is how many
    // of them its bits really hold, count how many it claims (0 and 1 for a block that cannot be read at all).
    private static bool[] Decode(IPreferenceStore store, string key, bool report, out int readable, out int count)
    {
        readable = 0;
        count = 1;
        byte[] block;
        try
        {
            block = store.TryGetString(key, out var text) ? Convert.FromBase64String(text) : Array.Empty<byte>();
        }
        catch (FormatException)
        {
            block = Array.Empty<byte>();
        }
        var claimed = block.Length < 5 ? -1 : System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1, 4));
        if (claimed < 0 || claimed > MaxCount || block[0] != (byte)PlayerPrefz.ArrayType.Bool)
        {
            if (report)
            {
                Log.Error(block.Length >= 5 && block[0] != (byte)PlayerPrefz.ArrayType.Bool ? key + " is not a boolean array" : "Corrupt preference file for " + key);
            }
            return Array.Empty<bool>();
        }
        count = claimed;
        readable = (int)Math.Min(claimed, (long)(block.Length - 5) * 8);
        var result = new bool[readable];
        for (var i = 0; i < readable; i++)
        {
            result[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        }
        return result;
    }
}
