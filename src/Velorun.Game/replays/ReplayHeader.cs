namespace Velorun.Replays;

/// <summary>What a replay was recorded with and what the run came to: enough to race it again and check the result.</summary>
public sealed class ReplayHeader
{
    public string version { get; set; } = "";

    /// <summary>Hash of the game's configuration data and car catalogue the run raced on.</summary>
    public string contentHash { get; set; } = "";
    public string mode { get; set; } = "";
    public int world { get; set; }
    public int car { get; set; }

    /// <summary>The car's acceleration, speed, resistance, nitro and grip levels.</summary>
    public int[] levels { get; set; } = Array.Empty<int>();
    public int paint { get; set; }
    public int bet { get; set; }
    public int seed { get; set; }

    /// <summary>The autopilot drove: the run raced on without the 3-2-1 a player gets.</summary>
    public bool codeDriven { get; set; }

    /// <summary>Physics steps the run consumed.</summary>
    public long steps { get; set; }
    public RunReport report { get; set; } = new();
}
