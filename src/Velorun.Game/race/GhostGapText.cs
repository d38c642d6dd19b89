namespace Velorun.Race;

/// <summary>
/// The display's ghost line, "GHOST +1.4 s / −120 m": first the seconds the car took longer than the ghost to come
/// as far as it has (a split: + slower, − faster), then the metres the car is ahead of the ghost at this moment (a
/// gap: + ahead, − behind). A car trailing its ghost reads "+s / −m", one leading it "−s / +m". The seconds are left
/// out when the ghost's run never came so far.
/// </summary>
public static class GhostGapText
{
    /// <summary>Room for the longest line.</summary>
    public const int MAX_LENGTH = 48;

    private const char Minus = '\u2212';

    /// <summary>Writes the line into <paramref name="into"/> and returns its length.</summary>
    public static int Write(Span<char> into, double? secondsBehind, float metresAhead)
    {
        var n = Put(into, 0, "GHOST ");
        if (secondsBehind is { } s)
        {
            var tenths = (long)Math.Round(s * 10.0, MidpointRounding.AwayFromZero);
            n = Signed(into, n, tenths);
            n = Put(into, n, ".");
            into[n++] = (char)('0' + Math.Abs(tenths) % 10);
            n = Put(into, n, " s / ");
        }
        n = Signed(into, n, (long)MathF.Round(metresAhead, MidpointRounding.AwayFromZero) * 10);
        return Put(into, n, " m");
    }

    // The sign (none for zero) and the whole part of a number given in tenths.
    private static int Signed(Span<char> into, int n, long tenths)
    {
        if (tenths != 0)
        {
            into[n++] = tenths > 0 ? '+' : Minus;
        }
        Math.Abs(tenths / 10).TryFormat(into[n..], out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        return n + written;
    }

    private static int Put(Span<char> into, int n, string text)
    {
        text.AsSpan().CopyTo(into[n..]);
        return n + text.Length;
    }
}
