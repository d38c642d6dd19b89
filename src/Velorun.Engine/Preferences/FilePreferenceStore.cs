using System.Buffers.Binary;
using System.Globalization;
using System.Text.Json;

namespace Velorun.Engine;

/// <summary>
/// Preferences kept in a JSON file. A save writes a temporary file, flushes it to disk and renames it over the
/// file, keeping the copy it replaces as <see cref="BackupPath"/>, so a crash at any moment leaves the current or
/// the previous version whole. A file that cannot be read is logged and moved aside, and the previous copy (or an
/// empty store) is used instead; the player's data is never overwritten without a copy left behind.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string Format = "velorun-preferences";
    public const int Version = 1;

    // Far above any real save; a bigger file is damage, not preferences.
    private const long MaxFileBytes = 64L << 20;

    private readonly object saveGate = new();

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there.</summary>
    public FilePreferenceStore(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The version the last save replaced.</summary>
    public string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    /// <summary>True when the values came from the previous copy or started empty because the file was unreadable.</summary>
    public bool Recovered { get; private set; }

    /// <summary>Writes the file if anything changed since it was read or last written. Failures are logged.</summary>
    public override void Save()
    {
        lock (saveGate)
        {
            if (!IsDirty && File.Exists(FilePath))
            {
                return;
            }
            try
            {
                var bytes = Serialize();
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(FilePath)!);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                if (File.Exists(FilePath))
                {
                    // The old file becomes the backup (a hard link where the file system allows it), then the new
                    // one is renamed into place: the file name never points at a partial file.
                    File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
                }
                else
                {
                    File.Move(TempPath, FilePath);
                }
                base.Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Could not save preferences to " + FilePath + ": " + e.Message);
                TryDelete(TempPath);
            }
        }
    }

    private void Load()
    {
        var mainExists = File.Exists(FilePath);
        if (mainExists)
        {
            if (TryRead(FilePath, out var error))
            {
                return;
            }
            Log.Error("Preference file " + FilePath + " is unreadable (" + error + ").");
            MoveAside();
        }
        if (!File.Exists(BackupPath))
        {
            if (mainExists)
            {
                Log.Error("No previous copy of the preferences; starting with empty preferences.");
                Recovered = true;
            }
            return;
        }
        if (TryRead(BackupPath, out var backupError))
        {
            Log.Warning("Preferences restored from the previous copy " + BackupPath + ".");
        }
        else
        {
            Log.Error("The previous copy " + BackupPath + " is unreadable too (" + backupError + "); starting with empty preferences.");
        }
        Recovered = true;
    }

    // Keeps an unreadable file for the player to inspect instead of letting the next save replace it.
    private void MoveAside()
    {
        var aside = FilePath + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(FilePath, aside, overwrite: false);
            Log.Warning("The unreadable preference file was kept as " + aside + ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place, the next save turns it into the backup copy, so it is still not lost.
            Log.Warning("Could not move the unreadable preference file aside: " + e.Message);
        }
    }

    private bool TryRead(string path, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                error = "larger than " + (MaxFileBytes >> 20) + " MiB";
                return false;
            }
            var loaded = Parse(File.ReadAllBytes(path), path);
            ReplaceAll(loaded);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            error = e.Message;
            return false;
        }
    }

    private static Dictionary<string, PreferenceValue> Parse(byte[] bytes, string path)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
        {
            throw new FormatException("not a " + Format + " file");
        }
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is "format" or "version")
            {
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
                    Log.Warning("Preference " + entry.Name + " in " + path + " has a bad " + section.Name + " value and was skipped.");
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
            case "ints" when json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i):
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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + path + ": " + e.Message);
        }
    }
}
