namespace Velorun.Track;

/// <summary>
/// The prices of the game's purchases that are not a car, a world or a bet: the continue, upgrade steps,
/// customisations and wheel tickets. Read from the "economy" section of the configuration, so the balance can be
/// tuned in data.
/// </summary>
[Serializable]
public class EconomySettings
{
    /// <summary>Coins for one continue of a wrecked run.</summary>
    public int continuePrice = 100;

    /// <summary>Price of the first upgrade step of a free car.</summary>
    public int upgradeFirstStep = 100;

    /// <summary>Share of a car's price added to its first upgrade step: dearer cars have dearer upgrades.</summary>
    public float upgradeCarShare;

    /// <summary>Each level's step costs this many times the step before it.</summary>
    public float upgradeGrowth = 1f;

    /// <summary>Price unit of a colour, a sticker and a rim set; a row costs its unit times its position.</summary>
    public int[] customisationPrices = { 100, 100, 200 };

    /// <summary>Coins for one extra ticket of the prize wheel.</summary>
    public int spinTicketPrice = 300;

    /// <summary>
    /// Price of raising a stat of a car with the given price from <paramref name="level"/> to the next level:
    /// (first step + car share × car price) × growth^level, rounded to ten coins.
    /// </summary>
    public int UpgradeStepCost(int carPrice, int level)
    {
        var cost = (upgradeFirstStep + upgradeCarShare * Math.Max(0, carPrice)) * Math.Pow(upgradeGrowth, Math.Max(0, level));
        return (int)Math.Min(int.MaxValue, Math.Round(cost / 10.0, MidpointRounding.AwayFromZero) * 10.0);
    }

    /// <summary>Price of row <paramref name="row"/> of a customisation kind (0 colour, 1 sticker, 2 rim); row 0 is free.</summary>
    public int CustomisationCost(int kind, int row) =>
        kind >= 0 && kind < customisationPrices.Length ? customisationPrices[kind] * Math.Max(0, row) : 0;
}
