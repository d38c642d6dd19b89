namespace Velorun.Replays;

/// <summary>
/// What this build can race again: its version, the hash of the data its rules are read from, and how many worlds,
/// cars and bets its content offers.
/// </summary>
public sealed record ReplayBuild(string Version, string ContentHash, int Worlds, int Cars, int Bets)
{
    /// <summary>This build, set when the game starts; null where nothing can be raced again.</summary>
    public static ReplayBuild? Current { get; set; }
}
