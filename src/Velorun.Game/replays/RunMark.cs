namespace Velorun.Replays;

/// <summary>What the run's picture marks along the road.</summary>
public enum RunMark : byte
{
    Hit,
    NearMiss,
    Nitro,
    Continue,
    Coin,
}
