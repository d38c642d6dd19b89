using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

namespace Velorun.Engine;

/// <summary>
/// Preferences kept in a JSON file. A save writes a temporary file, flushes it to disk and renames it over the
/// file, keeping the copy it replaces as <see cref="BackupPath"/>, so a crash at any moment leaves the current or
/// the previous version whole. Only a regular file is used: a folder, pipe, socket or device at the path is left
/// alone, and a symbolic link is written through to its target. A file that cannot be read or decoded is logged
/// and kept aside, and the previous copy (or an empty store) is used instead; the player's data is never
/// overwritten without a copy left behind.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string Format = "velorun-preferences";
    public const int Version = 1;

    // Far above any real save; a bigger file is damage, not preferences.
    private const long MaxFileBytes = 64L << 20;

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    private readonly object saveGate = new();
    private MemoryPreferenceStore? previousCopy;
    private byte[]? startBytes;
    private bool keptStartCopy;
    private bool mainUnusable;
    private bool refused;

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there.</summary>
    public FilePreferenceStore(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The version the last save replaced.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>True when the values came from the previous copy or started empty because the file was unreadable.</summary>
    public bool Recovered { get; private set; }

    /// <summary>What happened at the start when <see cref="Recovered"/>, in a few words for the player.</summary>
    public string RecoveryNote { get; private set; } = "";

    /// <summary>Why the last save failed, or null when it worked (or none was tried).</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// The values of the previous copy (<see cref="BackupPath"/>) as they are on disk now, read the first time they
    /// are asked for: where a value of the file cannot be read, the previous copy may still hold it. Empty when
    /// there is no readable previous copy.
    /// </summary>
    public IPreferenceStore PreviousCopy
    {
        get
        {
            if (previousCopy is null)
            {
                previousCopy = new MemoryPreferenceStore();
                var bytes = FileKinds.Of(BackupPath) == FileKind.Regular ? GuardedFile.Read(BackupPath, MaxFileBytes, out _) : null;
                try
                {
                    if (bytes is not null)
                    {
                        previousCopy.ReplaceAll(Parse(bytes, BackupPath, quiet: true, out _));
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // An unreadable previous copy holds nothing to recover.
                }
            }
            return previousCopy;
        }
    }

    /// <summary>Writes the file if anything changed since it was read or last written. Failures are logged.</summary>
    public override void Save()
    {
        lock (saveGate)
        {
            if (!IsDirty && SaveProblem is null && FileKinds.Of(FilePath) == FileKind.Regular)
            {
                return;
            }
            try
            {
                if (refused)
                {
                    throw new IOException("not a regular file, left alone: " + FilePath);
                }
                // After a bad main file (kept aside already), the good backup must not be replaced by it.
                GuardedFile.Write(FilePath, Serialize(), keepBackup: !mainUnusable);
                mainUnusable = false;
                SaveProblem = null;
                base.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (SaveProblem != e.Message)
                {
                    Log.Error("Could not save preferences to " + FilePath + ": " + e.Message);
                }
                SaveProblem = e.Message;
            }
        }
    }

    /// <summary>
    /// Keeps the file as it was read at the start beside it, once a session, before a value the game could not
    /// use is replaced: the next saves then never overwrite the only good copy.
    /// </summary>
    public void KeepStartCopy(string why)
    {
        if (keptStartCopy || startBytes is null)
        {
            return;
        }
        keptStartCopy = true;
        if (GuardedFile.KeepAside(FilePath, startBytes, "start") is { } aside)
        {
            Log.Warning("The preference file as it was at the start is kept as " + aside + " (" + why + ").");
        }
    }

    private void Load()
    {
        var kind = FileKinds.Of(FilePath);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // Never read, renamed or replaced: it may be anything, a device even.
            refused = true;
            Log.Error("Preference file " + FilePath + " is " + FileKinds.Describe(kind) + ", not a regular file; it is left alone and progress cannot be saved.");
        }
        else if (kind == FileKind.Regular)
        {
            if (TryRead(FilePath, keepAside: true, out var error))
            {
                return;
            }
            Log.Error("Preference file " + FilePath + " is unreadable (" + error + ").");
            mainUnusable = true;
        }
        if (FileKinds.Of(BackupPath) == FileKind.Missing)
        {
            if (kind != FileKind.Missing)
            {
                Log.Error("No previous copy of the preferences; starting with empty preferences.");
                Recovered = true;
                RecoveryNote = refused
                    ? "Your progress file is not a regular file:\nthe game starts afresh and leaves it alone."
                    : "Your saved progress could not be read and had no earlier copy:\nthe game starts afresh.";
            }
            return;
        }
        if (TryRead(BackupPath, keepAside: false, out var backupError))
        {
            Log.Warning("Preferences restored from the previous copy " + BackupPath + ".");
            RecoveryNote = "Your saved progress could not be read:\nit was restored from the previous copy.";
        }
        else
        {
            Log.Error("The previous copy " + BackupPath + " is unreadable too (" + backupError + "); starting with empty preferences.");
            RecoveryNote = "Your saved progress and its earlier copy could not be read:\nthe game starts afresh.";
        }
        Recovered = true;
    }

    // Any failure, decoding included, makes the file unreadable; a regular file that was read but not understood
    // is kept aside for the player to inspect.
    private bool TryRead(string path, bool keepAside, out string error)
    {
        var bytes = GuardedFile.Read(path, MaxFileBytes, out error);
        if (bytes is null)
        {
            if (keepAside && GuardedFile.MoveAside(path, "unreadable") is { } moved)
            {
                Log.Warning("The unreadable preference file was moved to " + moved + ".");
            }
            return false;
        }
        try
        {
            ReplaceAll(Parse(bytes, path, quiet: false, out var skipped));
            startBytes = bytes;
            if (skipped > 0)
            {
                KeepStartCopy(skipped + " stored value" + (skipped == 1 ? " was" : "s were") + " skipped");
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            if (keepAside && GuardedFile.KeepAside(path, bytes, "unreadable") is { } aside)
            {
                Log.Warning("The unreadable preference file was kept as " + aside + ".");
            }
            return false;
        }
    }

    private static Dictionary<string, PreferenceValue> Parse(byte[] bytes, string path, bool quiet, out int skipped)
    {
        skipped = 0;
        // A byte-order mark, as some editors write, is no part of the text.
        ReadOnlyMemory<byte> text = bytes.AsMemory(bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0);
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            throw new FormatException("it holds bytes that are not UTF-8 text");
        }
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
        {
            throw new FormatException("not a " + Format + " file");
        }
        // A version this game does not know may mean anything; it is refused whole, like another format.
        if (root.TryGetProperty("version", out var version) && !(version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out var v) && v == Version))
        {
            throw new FormatException("version " + version.GetRawText() + " of the " + Format + " format is not one this game knows");
        }
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is "format" or "version")
            {
                continue;
            }
            if (section.Name is not ("ints" or "floats" or "strings" or "utf16"))
            {
                // Another program's or a later version's entry: not ours to read.
                skipped++;
                if (!quiet)
                {
                    Log.Warning("Unknown entry " + section.Name + " in " + path + " was skipped.");
                }
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("\"" + section.Name + "\" is not an object");
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                if (TryParseEntry(section.Name, entry.Value, out var value))
                {
                    values[entry.Name] = value;
                }
                else
                {
                    skipped++;
                    if (!quiet)
                    {
                        Log.Warning("Preference " + entry.Name + " in " + path + " has a bad " + section.Name + " value and was skipped.");
                    }
                }
            }
        }
        return values;
    }

    private static bool TryParseEntry(string section, JsonElement json, out PreferenceValue value)
    {
        value = default;
        switch (section)
        {
            case "ints" when TryReadWholeNumber(json, out var i):
                value = PreferenceValue.Of(i);
                return true;
            case "floats" when json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return true;
            case "floats" when json.ValueKind == JsonValueKind.String
                && float.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special):
                value = PreferenceValue.Of(special);
                return true;
            case "strings" when json.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(json.GetString()!);
                return true;
            case "utf16" when json.ValueKind == JsonValueKind.String && TryDecodeUtf16(json.GetString()!, out var text):
                value = PreferenceValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    // A whole number as a hand-edited or another tool's file may write it: 12280, 12280.0 or "12280".
    private static bool TryReadWholeNumber(JsonElement json, out int value)
    {
        value = 0;
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (json.TryGetInt32(out value))
            {
                return true;
            }
            if (json.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            {
                value = (int)d;
                return true;
            }
            return false;
        }
        return json.ValueKind == JsonValueKind.String
            && int.TryParse(json.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("version", Version);
            WriteSection(json, keys, "ints", PreferenceKind.Int, wellFormed: true);
            WriteSection(json, keys, "floats", PreferenceKind.Float, wellFormed: true);
            WriteSection(json, keys, "strings", PreferenceKind.String, wellFormed: true);
            // Text with a broken surrogate pair has no UTF-8 form; it is kept as its UTF-16 code units.
            WriteSection(json, keys, "utf16", PreferenceKind.String, wellFormed: false);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteSection(Utf8JsonWriter json, List<string> keys, string name, PreferenceKind kind, bool wellFormed)
    {
        json.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = Values[key];
            if (v.Kind != kind || (kind == PreferenceKind.String && IsWellFormed(v.String!) != wellFormed))
            {
                continue;
            }
            switch (kind)
            {
                case PreferenceKind.Int:
                    json.WriteNumber(key, v.Int);
                    break;
                case PreferenceKind.Float when float.IsFinite(v.Float):
                    json.WriteNumber(key, v.Float);
                    break;
                case PreferenceKind.Float:
                    json.WriteString(key, v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    json.WriteString(key, wellFormed ? v.String! : EncodeUtf16(v.String!));
                    break;
            }
        }
        json.WriteEndObject();
    }

    // Code units least significant byte first, taken as they are: an encoding would replace the broken pair.
    private static string EncodeUtf16(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (var i = 0; i < text.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(i * 2), text[i]);
        }
        return Convert.ToBase64String(bytes);
    }

    private static bool TryDecodeUtf16(string base64, out string text)
    {
        text = "";
        try
        {
            var bytes = Convert.FromBase64String(base64);
            if (bytes.Length % 2 != 0)
            {
                return false;
            }
            var chars = new char[bytes.Length / 2];
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(i * 2));
            }
            text = new string(chars);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
