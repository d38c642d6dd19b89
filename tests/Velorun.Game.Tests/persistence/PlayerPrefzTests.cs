/*
 * Pins down how PlayerPrefz packs arrays and compound values into single preferences and how it
 * reads damaged ones. Numeric and boolean arrays become base64 text that starts with a type byte;
 * string arrays add a separator and the joined text. Tests either write through PlayerPrefz and
 * read back, or put raw text into PlayerPrefs to imitate damage. Size and type errors give an
 * empty array and a log line, while malformed base64 raises an exception. The exact stored texts
 * matter, because a changed encoding would make existing saves unreadable.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.Game.Tests.Persistence;

public class PlayerPrefzTests : PreferencesFixture
{
    [Fact]
    public void The_worked_encodings_are_stored_byte_for_byte()
    {
        PlayerPrefz.SetIntArray("i", new[] { 1, -1 });
        PlayerPrefz.SetFloatArray("f", new[] { 1.5f, -2f });
        PlayerPrefz.SetBoolArray("b", new[] { true, false, true });
        // The header before the separator holds the lengths 2 and 1, which cut the joined text
        // "abc" into "ab" and "c".
        PlayerPrefz.SetStringArray("s", new[] { "ab", "c" });
        PlayerPrefz.SetIntArray("ei", Array.Empty<int>());
        PlayerPrefz.SetStringArray("es", Array.Empty<string>());

        Assert.Equal("AQEAAAD/////", PlayerPrefs.GetString("i"));
        // Type byte 1, then four bytes for each integer with the lowest byte first, so 1 becomes
        // 1, 0, 0, 0 and -1 becomes four 0xFF bytes.
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF }, Convert.FromBase64String(PlayerPrefs.GetString("i")));
        Assert.Equal("AAAAwD8AAADA", PlayerPrefs.GetString("f"));
        Assert.Equal("AgMAAAAF", PlayerPrefs.GetString("b"));
        Assert.Equal("AwIB|abc", PlayerPrefs.GetString("s"));
        // An empty array still stores its header, which keeps it apart from a missing key.
        Assert.Equal("AQ==", PlayerPrefs.GetString("ei"));
        Assert.Equal("Aw==|", PlayerPrefs.GetString("es"));
    }

    [Fact]
    public void Every_array_kind_reads_back_what_was_written_empty_arrays_included()
    {
        int[] ints = { 0, 1, -1, int.MinValue, int.MaxValue };
        float[] floats = { 0f, -0f, 1.5f, float.MaxValue, float.Epsilon, float.NegativeInfinity };
        Vector2[] v2 = { new(1, 2), new(-3, 4.5f) };
        Vector3[] v3 = { new(1, 2, 3), Vector3.Zero };
        Quaternion[] q = { new(0.1f, 0.2f, 0.3f, 0.9f) };
        Color[] c = { new(0.25f, 0.5f, 0.75f, 1f), new(0, 0, 0, 0) };
        // Nineteen flags need three bytes. Those set are the first of byte 0, the first of byte 1
        // and the last one used in byte 2, so an error at a byte boundary would show.
        var bools = new bool[19];
        bools[0] = bools[8] = bools[18] = true;
        // The separator may appear inside the entries because base64 text never contains it, so
        // the first one found ends the header. The last entry has 255 characters, the longest
        // length accepted.
        string[] strings = { "", "a|b", "|", "Ünï 🚗", new string('x', 255) };

        Assert.True(PlayerPrefz.SetIntArray("ints", ints));
        Assert.True(PlayerPrefz.SetFloatArray("floats", floats));
        Assert.True(PlayerPrefz.SetVector2Array("v2", v2));
        Assert.True(PlayerPrefz.SetVector3Array("v3", v3));
        Assert.True(PlayerPrefz.SetQuaternionArray("q", q));
        Assert.True(PlayerPrefz.SetColorArray("c", c));
        Assert.True(PlayerPrefz.SetBoolArray("bools", bools));
        Assert.True(PlayerPrefz.SetStringArray("strings", strings));
        Assert.True(PlayerPrefz.SetVector3Array("none", Array.Empty<Vector3>()));
        Assert.True(PlayerPrefz.SetBoolArray("nobools", Array.Empty<bool>()));
        Assert.True(PlayerPrefz.SetColorArray("nocolors", Array.Empty<Color>()));

        Assert.Equal(ints, PlayerPrefz.GetIntArray("ints"));
        Assert.Equal(floats, PlayerPrefz.GetFloatArray("floats"));
        // 0f and -0f compare as equal, so the comparison above cannot see a lost sign; the sign
        // bit makes the integer form negative.
        Assert.True(BitConverter.SingleToInt32Bits(PlayerPrefz.GetFloatArray("floats")[1]) < 0, "-0 keeps its sign");
        Assert.Equal(v2, PlayerPrefz.GetVector2Array("v2"));
        Assert.Equal(v3, PlayerPrefz.GetVector3Array("v3"));
        Assert.Equal(q, PlayerPrefz.GetQuaternionArray("q"));
        Assert.Equal(c, PlayerPrefz.GetColorArray("c"));
        Assert.Equal(bools, PlayerPrefz.GetBoolArray("bools"));
        Assert.Equal(strings, PlayerPrefz.GetStringArray("strings"));
        Assert.Empty(PlayerPrefz.GetVector3Array("none"));
        Assert.Empty(PlayerPrefz.GetBoolArray("nobools"));
        Assert.Empty(PlayerPrefz.GetColorArray("nocolors"));
        Assert.Empty(LogLines.Lines);
    }

    [Fact]
    public void Single_values_round_trip_and_use_their_stored_forms()
    {
        PlayerPrefz.SetBool("on", true);
        // This does not fit in an int, so a long is kept as two. The low half is stored as
        // -1294967296 and must be joined without its sign spreading into the high half, which is
        // 0.
        PlayerPrefz.SetLong("big", 3_000_000_000L);
        PlayerPrefz.SetLong("neg", -5_000_000_000L);
        PlayerPrefz.SetVector3("v", new Vector3(1, 2, 3));
        PlayerPrefz.SetColor("c", new Color(0.1f, 0.2f, 0.3f, 0.4f));

        Assert.Equal(1, PlayerPrefs.GetInt("on"));
        Assert.True(PlayerPrefz.GetBool("on"));
        Assert.False(PlayerPrefz.GetBool("off"));
        Assert.True(PlayerPrefz.GetBool("off", true));
        Assert.Equal(3_000_000_000L, PlayerPrefz.GetLong("big"));
        Assert.Equal(unchecked((int)3_000_000_000u), PlayerPrefs.GetInt("big_lowBits"));
        Assert.Equal(0, PlayerPrefs.GetInt("big_highBits"));
        Assert.Equal(-5_000_000_000L, PlayerPrefz.GetLong("neg"));
        Assert.Equal(-7_000_000_000L, PlayerPrefz.GetLong("missing", -7_000_000_000L));
        Assert.Equal(new Vector3(1, 2, 3), PlayerPrefz.GetVector3("v"));
        // A Vector3 is stored as a plain array of three floats, so the same key can be read either
        // way.
        Assert.Equal(new[] { 1f, 2f, 3f }, PlayerPrefz.GetFloatArray("v"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), PlayerPrefz.GetColor("c"));
    }

    [Fact]
    public void Short_or_missing_compound_values_read_as_their_zero_values_and_defaults_apply_only_to_missing_keys()
    {
        // Two floats are enough for a Vector2 but not for a Vector3, which then reads as zero.
        PlayerPrefz.SetFloatArray("two", new[] { 1f, 2f });
        PlayerPrefs.SetString("broken", "AAAA");

        Assert.Equal(Vector3.Zero, PlayerPrefz.GetVector3("two"));
        Assert.Equal(new Vector2(1, 2), PlayerPrefz.GetVector2("two"));
        Assert.Equal(Quaternion.Identity, PlayerPrefz.GetQuaternion("missing"));
        Assert.Equal(new Color(0, 0, 0, 0), PlayerPrefz.GetColor("missing"));
        Assert.Equal(Vector3.One, PlayerPrefz.GetVector3("missing", Vector3.One));
        // The default of one is not used here: the key exists, even though its value is too short.
        // The damaged key below follows the same rule.
        Assert.Equal(Vector3.Zero, PlayerPrefz.GetVector3("two", Vector3.One));
        Assert.Equal(Vector2.Zero, PlayerPrefz.GetVector2("broken", Vector2.One));
    }

    [Fact]
    public void A_present_key_is_never_replaced_by_the_default_size()
    {
        PlayerPrefz.SetFloatArray("f", new[] { 1f });
        PlayerPrefz.SetIntArray("empty", Array.Empty<int>());

        // The key holds floats, so reading integers gives an empty array and an error, not three
        // sevens. Callers that need a fixed length must check it themselves.
        Assert.Empty(PlayerPrefz.GetIntArray("f", 7, 3));
        Assert.Empty(PlayerPrefz.GetIntArray("empty", 7, 3));
        Assert.Equal(new[] { 7, 7, 7 }, PlayerPrefz.GetIntArray("missing", 7, 3));
        Assert.Equal(new[] { true, true }, PlayerPrefz.GetBoolArray("missing", true, 2));
        Assert.Equal(new[] { "x", "x" }, PlayerPrefz.GetStringArray("missing", "x", 2));
        Assert.Equal(new[] { Color.White }, PlayerPrefz.GetColorArray("missing", Color.White, 1));
        Assert.Contains("f is not a Int32 array", LogLines.Errors);
    }

    /// <summary>
    /// A Vector3 block is one type byte plus a multiple of 12 bytes. The float row has both the
    /// wrong size and the wrong type but is reported as corrupt, so the size is checked before the
    /// type. The boolean row has a fitting size and gets the type message.
    /// </summary>
    [Theory]
    [InlineData("AAAAAAAAAA==", "Corrupt preference file for k")] // float block of 1 + 6 bytes
    [InlineData("", "Corrupt preference file for k")]
    [InlineData("AgAAAAAAAAAAAAAAAA==", "k is not a Vector3 array")]
    [InlineData("BQAAAAAAAAAAAAAAAA==", "")] // one Vector3 of 1 + 12 bytes
    [InlineData("BQAAAAAAAAAAAAAAAAAAAAA=", "Corrupt preference file for k")] // 1 + 16 bytes
    public void Numeric_blocks_of_the_wrong_size_or_type_read_as_empty_with_the_error_logged(string stored, string error)
    {
        PlayerPrefs.SetString("k", stored);

        var read = PlayerPrefz.GetVector3Array("k");

        // A row without an error text is the valid one and must give one vector and a silent log.
        if (error.Length == 0)
        {
            Assert.Equal(new[] { Vector3.Zero }, read);
            Assert.Empty(LogLines.Lines);
        }
        else
        {
            Assert.Empty(read);
            Assert.Equal(new[] { error }, LogLines.Errors);
        }
    }

    /// <summary>
    /// Flags are packed from the lowest bit up: 5 is binary 101, so flags 0 and 2 are set. With
    /// count 10 the second byte is absent and its flags read as false; with count 1 the extra bits
    /// and bytes are ignored.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 2, 3, 0, 0, 0, 5 }, new[] { true, false, true })]
    [InlineData(new byte[] { 2, 10, 0, 0, 0, 5 }, new[] { true, false, true, false, false, false, false, false, false, false })]
    [InlineData(new byte[] { 2, 1, 0, 0, 0, 0xFF, 0xFF }, new[] { true })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0 }, new bool[0])]
    public void A_boolean_array_takes_exactly_its_stored_count(byte[] block, bool[] expected)
    {
        PlayerPrefs.SetString("b", Convert.ToBase64String(block));

        Assert.Equal(expected, PlayerPrefz.GetBoolArray("b"));
    }

    /// <summary>
    /// The first block has three bytes where the count needs four. The second is long enough but
    /// carries the integer type byte 1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 2, 3, 0, 0 }, "Corrupt preference file for b")]
    [InlineData(new byte[] { 1, 3, 0, 0, 0, 5 }, "b is not a boolean array")]
    public void A_short_or_mistyped_boolean_block_reads_as_empty(byte[] block, string error)
    {
        PlayerPrefs.SetString("b", Convert.ToBase64String(block));

        Assert.Empty(PlayerPrefz.GetBoolArray("b"));
        Assert.Equal(new[] { error }, LogLines.Errors);
    }

    /// <summary>
    /// Unlike size and type errors, these are not turned into an empty array, so a caller that
    /// reads doubtful text must handle FormatException. For string arrays it is the header before
    /// the separator that fails to parse.
    /// </summary>
    [Fact]
    public void Text_that_is_not_base64_or_a_negative_boolean_count_raises_to_the_caller()
    {
        PlayerPrefs.SetString("text", "not base64!");
        PlayerPrefs.SetString("strings", "not base64!|abc");
        PlayerPrefs.SetString("negative", Convert.ToBase64String(new byte[] { 2, 0xFF, 0xFF, 0xFF, 0xFF }));

        Assert.Throws<FormatException>(() => PlayerPrefz.GetBoolArray("text"));
        Assert.Throws<FormatException>(() => PlayerPrefz.GetIntArray("text"));
        Assert.Throws<FormatException>(() => PlayerPrefz.GetStringArray("strings"));
        Assert.Throws<FormatException>(() => PlayerPrefz.GetBoolArray("negative"));
    }

    /// <summary>
    /// The smallest header takes four base64 characters, so a separator at index 2 comes too early.
    /// In the third row the lengths 2 and 1 ask for three characters, but only two follow.
    /// </summary>
    [Theory]
    [InlineData("AwIB", "Corrupt preference file for s")] // no separator
    [InlineData("AQ|x", "Corrupt preference file for s")] // separator before position 4
    [InlineData("AwIB|ab", "Corrupt preference file for s")] // text shorter than the lengths
    [InlineData("AQEAAAD/////|", "s is not a string array")]
    public void Damaged_string_arrays_read_as_empty_with_the_error_logged(string stored, string error)
    {
        PlayerPrefs.SetString("s", stored);

        Assert.Empty(PlayerPrefz.GetStringArray("s"));
        Assert.Equal(new[] { error }, LogLines.Errors);
    }

    [Fact]
    public void Characters_after_the_last_string_are_ignored()
    {
        // The lengths add up to 3, so reading stops after "abc" and "def" is left over.
        PlayerPrefs.SetString("s", "AwIB|abcdef");

        Assert.Equal(new[] { "ab", "c" }, PlayerPrefz.GetStringArray("s"));
    }

    [Theory]
    [InlineData(256, "Strings cannot be longer than 255 characters when setting s")]
    [InlineData(-1, "Can't save null entries in the string array when setting s")]
    public void A_string_array_that_cannot_be_stored_is_refused_and_the_earlier_value_stays(int length, string error)
    {
        PlayerPrefz.SetStringArray("s", new[] { "old" });

        // A length of -1 stands for a null entry. The valid "ok" comes first, yet nothing of the
        // new array is stored, so the whole array is checked before the old value is replaced.
        var stored = PlayerPrefz.SetStringArray("s", new[] { "ok", length < 0 ? null : new string('y', length) });

        Assert.False(stored);
        Assert.Equal(new[] { "old" }, PlayerPrefz.GetStringArray("s"));
        Assert.Equal(new[] { error }, LogLines.Errors);
    }

    [Fact]
    public void A_store_that_refuses_a_write_makes_the_setters_return_false_and_keeps_the_earlier_value()
    {
        // The first values go in while the store still accepts writes. After that each write
        // throws PlayerPrefsException, which the setters turn into false; reads keep working, so
        // the old values can be checked.
        var store = new RecordingStore();
        PlayerPrefs.Use(store);
        PlayerPrefz.SetIntArray("i", new[] { 1 });
        PlayerPrefz.SetBool("b", true);
        store.Refuse = true;

        Assert.False(PlayerPrefz.SetIntArray("i", new[] { 2 }));
        Assert.False(PlayerPrefz.SetBool("b", false));
        Assert.False(PlayerPrefz.SetStringArray("s", new[] { "x" }));
        Assert.False(PlayerPrefz.SetBoolArray("bools", new[] { true }));
        Assert.Equal(new[] { 1 }, PlayerPrefz.GetIntArray("i"));
        Assert.True(PlayerPrefz.GetBool("b"));
    }

    [Fact]
    public void The_array_type_of_a_key_is_reported_in_the_log()
    {
        // Even an empty array reports its type, since the type byte is always written. The missing
        // key adds no line to the log.
        PlayerPrefz.SetQuaternionArray("q", Array.Empty<Quaternion>());
        PlayerPrefz.SetStringArray("s", new[] { "a" });

        PlayerPrefz.ShowArrayType("q");
        PlayerPrefz.ShowArrayType("s");
        PlayerPrefz.ShowArrayType("missing");

        Assert.Equal(new[] { "q is a Quaternion array", "s is a String array" }, LogLines.Lines.Select(l => l.Message));
    }
}
