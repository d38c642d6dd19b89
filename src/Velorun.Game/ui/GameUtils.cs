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

    /// <summary>Minutes, seconds and tenths; the tenths field is rounded, so it reads 10 late in each second.</summary>
    public static string MMSSFF(float time)
    {
        var t = MathF.Max(time, 0f);
        var minutes = MathF.Floor(t / 60f);
        var seconds = MathF.Floor(t % 60f);
        var tenths = t * 10f % 10f;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, seconds, tenths);
    }
}
