using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The frame rate the player chose in the graphics panel: 60 a second until they choose another, 120, 144, the
/// monitor's own refresh or no cap at all. Stored as the choice's place in <see cref="Names"/>.
/// </summary>
public static class FrameRateChoice
{
    public const string FRAME_RATE = "FrameRate";

    public const int MONITOR = 3;
    public const int UNLIMITED = 4;

    public static readonly string[] Names = { "60", "120", "144", "Monitor", "Unlimited" };

    private static readonly int[] Rates = { 60, 120, 144 };

    /// <summary>The stored choice; one the list does not have is reported and read as 60.</summary>
    public static int Stored()
    {
        var choice = PlayerPrefs.GetInt(FRAME_RATE, 0);
        if (choice < 0 || choice >= Names.Length)
        {
            Log.Warning("FrameRate " + choice + " is not 0 to " + (Names.Length - 1) + "; using 60 frames a second.");
            return 0;
        }
        return choice;
    }

    // -1 is as fast as the machine draws; a monitor that reports no sensible refresh gets 60.
    private static int FramesPerSecond(int choice) => choice switch
    {
        MONITOR => Screen.MonitorRefreshRate >= 30 ? Screen.MonitorRefreshRate : 60,
        UNLIMITED => -1,
        _ => Rates[choice],
    };

    /// <summary>Sets the window's target to the stored choice; the window holds it from its next frame.</summary>
    public static void Apply() => Application.TargetFrameRate = FramesPerSecond(Stored());
}
