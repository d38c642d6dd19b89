using System.Globalization;

namespace Velorun.UI;

/// <summary>Number and clock formats of the in-race display.</summary>
public static class GameUtils
{
    /// <summary>One kilometre per hour in metres per second.</summary>
    public const float ToMetersPerSecs = Race.PlayerMovement.KMH_TO_MS;

    /// <summary>A whole number with thousands separators.</summary>
    public static string GetValueFormated(int val) => val.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>The number format applied to text leaves the text as it is.</summary>
    public static string GetValueFormated(string val) => val;

    /// <summary>Room for any clock <see cref="MMSSFF(float, Span{char})"/> writes.</summary>
    public const int ClockLength = 128;

    /// <summary>A race time as minutes, seconds and hundredths, m:ss.cc; the hundredths are cut, never rounded up.</summary>
    public static string MMSSFF(float time)
    {
        Span<char> text = stackalloc char[ClockLength];
        return new string(text[..MMSSFF(time, text)]);
    }

    /// <summary>Writes what <see cref="MMSSFF(float)"/> returns into a buffer and gives its length, so a ticking label makes no string.</summary>
    public static int MMSSFF(float time, Span<char> into)
    {
        // In double precision: 19.95f is 19.9500008, so its hundredths read 95, where single precision reads 94.
        var hundredths = (long)Math.Floor(Math.Max(0.0, time) * 100.0 + 1e-6);
        var c = CultureInfo.InvariantCulture;
        (hundredths / 6000).TryFormat(into, out var length, default, c);
        into[length++] = ':';
        (hundredths / 100 % 60).TryFormat(into[length..], out var seconds, "00", c);
        length += seconds;
        into[length++] = '.';
        (hundredths % 100).TryFormat(into[length..], out var fraction, "00", c);
        return length + fraction;
    }

    /// <summary>A race length in kilometres with its unit: "2 km".</summary>
    public static string Kilometres(int kilometres) => kilometres.ToString(CultureInfo.InvariantCulture) + " km";
}
