using Velorun.Race;

namespace Velorun.Track;

/// <summary>The run clock and the continues of each mode, read from the "race" section of the configuration.</summary>
[Serializable]
public class RaceRules
{
    /// <summary>Seconds the run clock stands still each time it is set or extended.</summary>
    public float clockFreezeSeconds = 1.5f;

    /// <summary>Continues one run may take, in the modes that allow them.</summary>
    public int continueLimit = 5;

    /// <summary>One entry a mode, in <see cref="GameMode"/> order.</summary>
    public ModeRules[] modes =
    {
        new() { clockSeconds = 10000f, continues = true },
        new() { clockSeconds = 10000f, continues = true },
        new() { clockSeconds = 70f },
        new() { clockSeconds = 10000f },
        new() { clockSeconds = 1000f, clockPerBetKm = true },
    };

    public ModeRules For(GameMode mode) => modes[(int)mode];

    /// <summary>How one mode's run is timed and whether a wrecked run may go on.</summary>
    [Serializable]
    public class ModeRules
    {
        /// <summary>The run clock at the start; per kilometre of the bet's distance when <see cref="clockPerBetKm"/>.</summary>
        public float clockSeconds = 10000f;

        public bool clockPerBetKm;

        /// <summary>Whether a wrecked run may be continued.</summary>
        public bool continues;
    }
}
