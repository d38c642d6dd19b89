namespace Velorun.Race;

/// <summary>The argument of "OnBonusCollected": what a collected pickup is worth.</summary>
public interface IBonusCollected
{
    /// <summary>The pickup is a coin (only coins are counted).</summary>
    bool IsCoin { get; }

    int CoinsToGain { get; }
}
