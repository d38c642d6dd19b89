namespace Velorun.Replays;

/// <summary>What a replay was recorded with and what the run came to: enough to race it again and check the result.</summary>
public sealed class ReplayHeader
{
    /// <summary>How this build's tapes count their presses: by the fixed steps since the run began.</summary>
    public const int StepTape = 2;

    public string version { get; set; } = "";

    /// <summary>How the tape counts its presses; replays without it counted frames, which this build cannot race again.</summary>
    public int tape { get; set; }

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

    /// <summary>Steps of the car's driving on the tape.</summary>
    public long steps { get; set; }

    /// <summary>Fixed steps from the run's start to the end of its recording.</summary>
    public long runSteps { get; set; }
    public RunReport report { get; set; } = new();
}
