/*
 * Tags each stored preference with its kind, so that a typed getter in the memory store finds
 * nothing when the key holds another kind.
 */
namespace Velorun.Engine;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value; a struct so that reading and writing numbers allocates nothing.</summary>
internal readonly struct PreferenceValue
{
    /// <summary>
    /// Check this before reading a value field: the others hold 0 or null, so Of(2.5f) leaves Int
    /// at 0.
    /// </summary>
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private PreferenceValue(PreferenceKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);
}
