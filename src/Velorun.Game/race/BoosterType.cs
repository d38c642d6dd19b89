namespace Velorun.Race;

/// <summary>The items of the pre-run booster list.</summary>
public enum BoosterType
{
    Nitro = 0,
    Shield = 1,
    StartMagnet = 2,
    DoubleCoins = 3,
    ExtraTime = 4,
}
