/*
 * Packs richer values into string and integer preferences and unpacks them again. Numeric arrays
 * go through SetValue and GetValue, which call a converter for each element; bool and string
 * arrays have their own layouts but share the same cursor. That cursor, idx, and the scratch
 * buffer byteBlock are static, so one block must be finished before the next begins, and
 * Initialize must run before the first conversion. Single vectors and colours are stored as plain
 * float arrays. The array getters log a layout they cannot use and return an empty array, while
 * text that is not Base64 makes them throw.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>
/// Booleans, 64-bit integers, vectors, colours and typed arrays kept in the integer and string preferences.
/// Arrays are byte blocks, little-endian whatever the machine, stored as Base64 text; these blocks are the save
/// format of the progress record. Main thread only: the encoder state is shared by the whole class.
/// </summary>
public static class PlayerPrefz
{
    /// <summary>The type byte that starts every encoded block.</summary>
    public enum ArrayType : byte
    {
        /// <summary>
        /// The numbers are written into saves, so they must keep their values: renumbering would
        /// make the getters reject existing arrays as another type.
        /// </summary>
        Float = 0,
        Int32 = 1,
        Bool = 2,
        String = 3,
        Vector2 = 4,
        Vector3 = 5,
        Quaternion = 6,
        Color = 7,
    }

    /// <summary>
    /// The bool count is read from the data, not derived from the block length as in GetValue, so
    /// it needs a ceiling: 1,048,576 entries.
    /// </summary>
    private const int MaxBoolCount = 1 << 20;

    private static byte[]? byteBlock;
    /// <summary>
    /// Position of the next byte in the current block. It starts at 1, past the type byte; a
    /// four-byte conversion moves it by 4, a string length by 1.
    /// </summary>
    private static int idx = 1;
    /// <summary>
    /// Index offsets between machine order and little-endian: 0 and 0 pick bytes 0, 1, 2, 3 of the
    /// scratch buffer, 3 and 1 pick 3, 2, 1, 0.
    /// </summary>
    private static int endianDiff1;
    private static int endianDiff2;

    public static bool SetBool(string name, bool value)
    {
        try
        {
            PlayerPrefs.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (PlayerPrefsException)
        {
            return false;
        }
    }

    /// <summary>
    /// Only a stored 1 counts as true; any other number reads as false.
    /// </summary>
    public static bool GetBool(string name) => PlayerPrefs.GetInt(name) == 1;

    public static bool GetBool(string name, bool defaultValue) => PlayerPrefs.GetInt(name, defaultValue ? 1 : 0) == 1;

    /// <summary>
    /// The value takes two integer entries under suffixed keys. Neither is the bare key, so a
    /// HasKey test on that says nothing about the stored long.
    /// </summary>
    public static void SetLong(string key, long value)
    {
        SplitLong(value, out var lowBits, out var highBits);
        PlayerPrefs.SetInt(key + "_lowBits", lowBits);
        PlayerPrefs.SetInt(key + "_highBits", highBits);
    }

    /// <summary>
    /// Cuts the value into its lower and upper 32 bits without loss: 4294967297, which is 2^32 + 1,
    /// gives 1 and 1, and -1 gives -1 and -1.
    /// </summary>
    public static void SplitLong(long input, out int lowBits, out int highBits)
    {
        lowBits = unchecked((int)(uint)input);
        highBits = unchecked((int)(input >> 32));
    }

    public static long GetLong(string key) => GetLong(key, 0L);

    /// <summary>
    /// The default is split the same way and supplied half by half, so with neither entry stored
    /// the halves join back into exactly defaultValue.
    /// </summary>
    public static long GetLong(string key, long defaultValue)
    {
        SplitLong(defaultValue, out var lowDefault, out var highDefault);
        var lowBits = PlayerPrefs.GetInt(key + "_lowBits", lowDefault);
        var highBits = PlayerPrefs.GetInt(key + "_highBits", highDefault);
        // The low half must go through uint: with high 0 and low -1 the result is 4294967295,
        // whereas a signed low half would give -1.
        return ((long)highBits << 32) + (uint)lowBits;
    }

    /// <summary>
    /// Stored with the Float type byte as two elements, not as ArrayType.Vector2, so
    /// GetVector2Array refuses this entry while GetFloatArray reads it.
    /// </summary>
    public static bool SetVector2(string key, Vector2 vector) => SetFloatArray(key, new[] { vector.X, vector.Y });

    public static bool SetVector3(string key, Vector3 vector) => SetFloatArray(key, new[] { vector.X, vector.Y, vector.Z });

    public static bool SetQuaternion(string key, Quaternion vector) =>
        SetFloatArray(key, new[] { vector.X, vector.Y, vector.Z, vector.W });

    public static bool SetColor(string key, Color color) => SetFloatArray(key, new[] { color.R, color.G, color.B, color.A });

    /// <summary>
    /// A missing key, another type or a damaged length gives an empty float array and so
    /// Vector2.Zero. Elements past the second are ignored.
    /// </summary>
    public static Vector2 GetVector2(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 2 ? Vector2.Zero : new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// The default covers only a missing key; an entry that exists but holds fewer than two
    /// readable floats gives Vector2.Zero.
    /// </summary>
    public static Vector2 GetVector2(string key, Vector2 defaultValue) => PlayerPrefs.HasKey(key) ? GetVector2(key) : defaultValue;

    public static Vector3 GetVector3(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 3 ? Vector3.Zero : new Vector3(f[0], f[1], f[2]);
    }

    public static Vector3 GetVector3(string key, Vector3 defaultValue) => PlayerPrefs.HasKey(key) ? GetVector3(key) : defaultValue;

    public static Quaternion GetQuaternion(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 4 ? Quaternion.Identity : new Quaternion(f[0], f[1], f[2], f[3]);
    }

    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) =>
        PlayerPrefs.HasKey(key) ? GetQuaternion(key) : defaultValue;

    public static Color GetColor(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 4 ? new Color(0f, 0f, 0f, 0f) : new Color(f[0], f[1], f[2], f[3]);
    }

    public static Color GetColor(string key, Color defaultValue) => PlayerPrefs.HasKey(key) ? GetColor(key) : defaultValue;

    public static bool SetBoolArray(string key, bool[] boolArray)
    {
        // Layout: type byte, four-byte count, then one bit per entry, lowest bit first. Ten
        // entries need 5 + 17 / 8 = 7 bytes, and entry 9 lands in byte 5 + 9 / 8 = 6 as bit 1.
        var block = new byte[5 + (boolArray.Length + 7) / 8];
        block[0] = (byte)ArrayType.Bool;
        Initialize();
        // The count has to be stored because the last byte may be padded: 9 and 10 entries both
        // give 7 bytes.
        ConvertInt32ToBytes(boolArray.Length, block);
        for (var i = 0; i < boolArray.Length; i++)
        {
            if (boolArray[i])
            {
                block[5 + i / 8] |= (byte)(1 << (i % 8));
            }
        }
        return SaveBytes(key, block);
    }

    /// <exception cref="FormatException">The stored text is not Base64, or its count is negative or absurd.</exception>
    public static bool[] GetBoolArray(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return Array.Empty<bool>();
        }
        var block = Convert.FromBase64String(PlayerPrefs.GetString(key));
        if (block.Length < 5)
        {
            Log.Error("Corrupt preference file for " + key);
            return Array.Empty<bool>();
        }
        if (block[0] != (byte)ArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return Array.Empty<bool>();
        }
        Initialize();
        var count = ConvertBytesToInt32(block);
        // A damaged count must not make the game allocate gigabytes; no save holds anywhere near this many.
        if (count < 0 || count > MaxBoolCount)
        {
            throw new FormatException("The boolean array " + key + " has an impossible count " + count);
        }
        var result = new bool[count];
        var storedBits = (long)(block.Length - 5) * 8;
        // A block shorter than its count promises is not an error: with a count of 10 and one data
        // byte, entries 8 and 9 stay false.
        for (var i = 0; i < count && i < storedBits; i++)
        {
            result[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        }
        return result;
    }

    /// <summary>
    /// Only a missing key gives the filled array. A stored one comes back with its own length, even
    /// if that is zero or differs from defaultSize; the other array overloads with a default do the
    /// same.
    /// </summary>
    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetBoolArray(key) : Filled(defaultValue, defaultSize);

    public static bool SetStringArray(string key, string?[] stringArray)
    {
        // Byte 0 is the type and byte i + 1 the length of string i. For "ab" and "c" the header is
        // 3, 2, 1, so the stored text is AwIB|abc.
        var header = new byte[stringArray.Length + 1];
        header[0] = (byte)ArrayType.String;
        Initialize();
        for (var i = 0; i < stringArray.Length; i++)
        {
            var s = stringArray[i];
            // Entries are checked before anything is stored, so a refused array leaves the
            // previous value under the key as it was.
            if (s is null)
            {
                Log.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }
            // The length has one byte in the header, hence 255; it counts UTF-16 units, as
            // Substring does on reading.
            if (s.Length > 255)
            {
                Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }
            header[idx++] = (byte)s.Length;
        }
        try
        {
            PlayerPrefs.SetString(key, Convert.ToBase64String(header) + "|" + string.Concat(stringArray));
            return true;
        }
        catch (PlayerPrefsException)
        {
            return false;
        }
    }

    /// <exception cref="FormatException">The header text is not Base64.</exception>
    public static string[] GetStringArray(string key)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return Array.Empty<string>();
        }
        var text = PlayerPrefs.GetString(key);
        // Base64 has no '|', so the first one ends the header even when the strings contain that
        // character.
        var separator = text.IndexOf('|', StringComparison.Ordinal);
        // The shortest Base64 of a non-empty header has 4 characters; a missing separator gives -1
        // and fails the same test.
        if (separator < 4)
        {
            Log.Error("Corrupt preference file for " + key);
            return Array.Empty<string>();
        }
        var header = Convert.FromBase64String(text[..separator]);
        if (header.Length == 0 || header[0] != (byte)ArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return Array.Empty<string>();
        }
        Initialize();
        var result = new string[header.Length - 1];
        var p = separator + 1;
        for (var i = 0; i < result.Length; i++)
        {
            int length = header[idx++];
            // One string that runs past the end of the text rejects the whole array, including
            // those already cut out. Text left over after the last string is ignored.
            if (text.Length < p + length)
            {
                Log.Error("Corrupt preference file for " + key);
                return Array.Empty<string>();
            }
            result[i] = text.Substring(p, length);
            p += length;
        }
        return result;
    }

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetStringArray(key) : Filled(defaultValue, defaultSize);

    public static bool SetIntArray(string key, int[] intArray) =>
        SetValue(key, intArray, ArrayType.Int32, 1, static (v, block) => ConvertInt32ToBytes(v, block));

    public static bool SetFloatArray(string key, float[] floatArray) =>
        SetValue(key, floatArray, ArrayType.Float, 1, static (v, block) => ConvertFloatToBytes(v, block));

    public static bool SetVector2Array(string key, Vector2[] vector2Array) =>
        SetValue(key, vector2Array, ArrayType.Vector2, 2, static (v, block) =>
        {
            ConvertFloatToBytes(v.X, block);
            ConvertFloatToBytes(v.Y, block);
        });

    public static bool SetVector3Array(string key, Vector3[] vector3Array) =>
        SetValue(key, vector3Array, ArrayType.Vector3, 3, static (v, block) =>
        {
            ConvertFloatToBytes(v.X, block);
            ConvertFloatToBytes(v.Y, block);
            ConvertFloatToBytes(v.Z, block);
        });

    public static bool SetQuaternionArray(string key, Quaternion[] quaternionArray) =>
        SetValue(key, quaternionArray, ArrayType.Quaternion, 4, static (v, block) =>
        {
            ConvertFloatToBytes(v.X, block);
            ConvertFloatToBytes(v.Y, block);
            ConvertFloatToBytes(v.Z, block);
            ConvertFloatToBytes(v.W, block);
        });

    public static bool SetColorArray(string key, Color[] colorArray) =>
        SetValue(key, colorArray, ArrayType.Color, 4, static (v, block) =>
        {
            ConvertFloatToBytes(v.R, block);
            ConvertFloatToBytes(v.G, block);
            ConvertFloatToBytes(v.B, block);
            ConvertFloatToBytes(v.A, block);
        });

    /// <exception cref="FormatException">The stored text is not Base64.</exception>
    public static int[] GetIntArray(string key) =>
        GetValue(key, ArrayType.Int32, 1, static block => ConvertBytesToInt32(block));

    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetIntArray(key) : Filled(defaultValue, defaultSize);

    /// <exception cref="FormatException">The stored text is not Base64.</exception>
    public static float[] GetFloatArray(string key) =>
        GetValue(key, ArrayType.Float, 1, static block => ConvertBytesToFloat(block));

    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetFloatArray(key) : Filled(defaultValue, defaultSize);

    /// <exception cref="FormatException">The stored text is not Base64.</exception>
    public static Vector2[] GetVector2Array(string key) =>
        GetValue(key, ArrayType.Vector2, 2, static block => new Vector2(ConvertBytesToFloat(block), ConvertBytesToFloat(block)));

    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetVector2Array(key) : Filled(defaultValue, defaultSize);

    /// <exception cref="FormatException">The stored text is not Base64.</exception>
    public static Vector3[] GetVector3Array(string key) =>
        GetValue(key, ArrayType.Vector3, 3, static block =>
            new Vector3(ConvertBytesToFloat(block), ConvertBytesToFloat(block), ConvertBytesToFloat(block)));

    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetVector3Array(key) : Filled(defaultValue, defaultSize);

    /// <exception cref="FormatException">The stored text is not Base64.</exception>
    public static Quaternion[] GetQuaternionArray(string key) =>
        GetValue(key, ArrayType.Quaternion, 4, static block =>
            new Quaternion(ConvertBytesToFloat(block), ConvertBytesToFloat(block), ConvertBytesToFloat(block), ConvertBytesToFloat(block)));

    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetQuaternionArray(key) : Filled(defaultValue, defaultSize);

    /// <exception cref="FormatException">The stored text is not Base64.</exception>
    public static Color[] GetColorArray(string key) =>
        GetValue(key, ArrayType.Color, 4, static block =>
            new Color(ConvertBytesToFloat(block), ConvertBytesToFloat(block), ConvertBytesToFloat(block), ConvertBytesToFloat(block)));

    public static Color[] GetColorArray(string key, Color defaultValue, int defaultSize) =>
        PlayerPrefs.HasKey(key) ? GetColorArray(key) : Filled(defaultValue, defaultSize);

    /// <summary>Logs the element type of the array stored under the key.</summary>
    public static void ShowArrayType(string key)
    {
        var text = PlayerPrefs.GetString(key);
        // A string array's text is its Base64 header, "|", then the strings themselves.
        var separator = text.IndexOf('|', StringComparison.Ordinal);
        byte[] block;
        try
        {
            block = Convert.FromBase64String(separator < 0 ? text : text[..separator]);
        }
        catch (FormatException)
        {
            Log.Error("Corrupt preference file for " + key);
            return;
        }
        // An empty block has no type byte and logs nothing. A byte outside ArrayType is logged as
        // its number, since ToString has no name for it.
        if (block.Length > 0)
        {
            Log.Info(key + " is a " + ((ArrayType)block[0]).ToString() + " array");
        }
    }

    /// <summary>
    /// The convert callback must write exactly vectorNumber four-byte values per call, because the
    /// block is sized from that number. Three Vector2 take 4 * 3 * 2 + 1 = 25 bytes; an empty array
    /// is stored as its type byte alone.
    /// </summary>
    private static bool SetValue<T>(string key, T[] array, ArrayType arrayType, int vectorNumber, Action<T, byte[]> convert)
    {
        var block = new byte[4 * array.Length * vectorNumber + 1];
        block[0] = (byte)arrayType;
        Initialize();
        for (var i = 0; i < array.Length; i++)
        {
            convert(array[i], block);
        }
        return SaveBytes(key, block);
    }

    /// <summary>
    /// The callback must consume exactly vectorNumber * 4 bytes per call. The vector converters
    /// rely on C# evaluating arguments left to right, so X is read before Y.
    /// </summary>
    private static T[] GetValue<T>(string key, ArrayType arrayType, int vectorNumber, Func<byte[], T> convert)
    {
        if (!PlayerPrefs.HasKey(key))
        {
            return Array.Empty<T>();
        }
        var block = Convert.FromBase64String(PlayerPrefs.GetString(key));
        // The element count follows from the length: 25 bytes of Vector2 give 24 / 8 = 3 elements,
        // while 26 leave a remainder of 1 and are refused. The length is tested first because an
        // empty block has no type byte.
        if (block.Length == 0 || (block.Length - 1) % (vectorNumber * 4) != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return Array.Empty<T>();
        }
        if (block[0] != (byte)arrayType)
        {
            Log.Error(key + " is not a " + arrayType.ToString() + " array");
            return Array.Empty<T>();
        }
        Initialize();
        var result = new T[(block.Length - 1) / (vectorNumber * 4)];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = convert(block);
        }
        return result;
    }

    /// <summary>
    /// A negative size gives an empty array instead of an exception.
    /// </summary>
    private static T[] Filled<T>(T value, int size)
    {
        var result = new T[Math.Max(0, size)];
        Array.Fill(result, value);
        return result;
    }

    private static bool SaveBytes(string key, byte[] block)
    {
        try
        {
            PlayerPrefs.SetString(key, Convert.ToBase64String(block));
            return true;
        }
        catch (PlayerPrefsException)
        {
            return false;
        }
    }

    /// <summary>
    /// Has to run before each block is encoded or decoded: without the reset of idx, a second block
    /// would continue at the end position of the one before.
    /// </summary>
    private static void Initialize()
    {
        if (BitConverter.IsLittleEndian)
        {
            endianDiff1 = 0;
            endianDiff2 = 0;
        }
        else
        {
            endianDiff1 = 3;
            endianDiff2 = 1;
        }
        byteBlock ??= new byte[4];
        idx = 1;
    }

    private static void ConvertInt32ToBytes(int value, byte[] block)
    {
        MemoryMarshal.Write(byteBlock, in value);
        ConvertToBytes(block);
    }

    private static void ConvertFloatToBytes(float value, byte[] block)
    {
        MemoryMarshal.Write(byteBlock, in value);
        ConvertToBytes(block);
    }

    /// <summary>
    /// Reads at idx and moves it on, so calls in a row return consecutive values and their order is
    /// part of the format.
    /// </summary>
    private static int ConvertBytesToInt32(byte[] block)
    {
        ConvertFromBytes(block);
        return MemoryMarshal.Read<int>(byteBlock);
    }

    private static float ConvertBytesToFloat(byte[] block)
    {
        ConvertFromBytes(block);
        return MemoryMarshal.Read<float>(byteBlock);
    }

    // byteBlock holds the value in machine order; the block always gets it least significant byte first.
    private static void ConvertToBytes(byte[] block)
    {
        var b = byteBlock!;
        // The number 1 lies in the buffer as 1, 0, 0, 0 on a little-endian machine and as 0, 0, 0,
        // 1 on a big-endian one; the offsets turn both into 1, 0, 0, 0.
        block[idx] = b[endianDiff1];
        block[idx + 1] = b[1 + endianDiff2];
        block[idx + 2] = b[2 - endianDiff2];
        block[idx + 3] = b[3 - endianDiff1];
        idx += 4;
    }

    /// <summary>
    /// Mirror of ConvertToBytes with source and target swapped; both must use the same offsets or
    /// stored numbers come back with their bytes shuffled.
    /// </summary>
    private static void ConvertFromBytes(byte[] block)
    {
        var b = byteBlock!;
        b[endianDiff1] = block[idx];
        b[1 + endianDiff2] = block[idx + 1];
        b[2 - endianDiff2] = block[idx + 2];
        b[3 - endianDiff1] = block[idx + 3];
        idx += 4;
    }
}
