using System.Globalization;

namespace Velorun.UI;

/// <summary>Number and clock formats of the in-race display.</summary>
public static class GameUtils
{
    /// <summary>One kilometre per hour in metres per second.</summary>
    public const float ToMetersPerSecs = 0.2777778f;

    /// <summary>A whole number with thousands separators.</summary>
    public static string GetValueFormated(int val) => val.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>The number format applied to text leaves the text as it is.</summary>
    public static string GetValueFormated(string val) => val;

    /// <summary>Room for any clock <see cref="MMSSFF(float, Span{char})"/> writes.</summary>
    public const int ClockLength = 128;

    /// <summary>Minutes, seconds and tenths; the tenths field is rounded, so it reads 10 late in each second.</summary>
    public static string MMSSFF(float time)
    {
        Span<char> text = stackalloc char[ClockLength];
        return new string(text[..MMSSFF(time, text)]);
    }

    /// <summary>Writes what <see cref="MMSSFF(float)"/> returns into a buffer and gives its length, so a ticking label makes no string.</summary>
    public static int MMSSFF(float time, Span<char> into)
    {
        var t = MathF.Max(time, 0f);
        var c = CultureInfo.InvariantCulture;
        MathF.Floor(t / 60f).TryFormat(into, out var length, "00", c);
        into[length++] = ':';
        MathF.Floor(t % 60f).TryFormat(into[length..], out var seconds, "00", c);
        length += seconds;
        into[length++] = ':';
        (t * 10f % 10f).TryFormat(into[length..], out var tenths, "00", c);
        return length + tenths;
    }
}
