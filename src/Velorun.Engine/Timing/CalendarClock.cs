namespace Velorun.Engine;

/// <summary>
/// The player's date and time of day, for what runs on the calendar (the daily bonus, the wheel's free ticket): the
/// wall clock, or a fixed moment a test sets and moves on.
/// </summary>
public static class CalendarClock
{
    private static DateTime? fixedNow;

    /// <summary>Local date and time.</summary>
    public static DateTime Now => fixedNow ?? DateTime.Now;

    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Holds the calendar at a local moment; null goes back to the wall clock.</summary>
    public static void Set(DateTime? localNow) =>
        fixedNow = localNow is { } t ? DateTime.SpecifyKind(t, DateTimeKind.Local) : null;

    /// <summary>Moves a held calendar on.</summary>
    public static void Advance(TimeSpan by)
    {
        if (fixedNow is { } t)
        {
            fixedNow = t + by;
        }
    }
}
