/*
 * Pins the two price formulas of `EconomySettings` with fixed settings, including what they return
 * for arguments out of range.
 */
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class EconomySettingsTests
{
    /// <summary>
    /// For a car of 10000 at level 3: 100 + 5% of 10000 = 600, times 1.5 three times = 2025, which
    /// goes up to the next ten, 2030. A negative car price or level counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(0, 1, 150)]
    [InlineData(0, 2, 230)]
    [InlineData(10000, 0, 600)]
    [InlineData(10000, 3, 2030)]
    [InlineData(-50, 0, 100)]
    [InlineData(0, -1, 100)]
    public void An_upgrade_step_costs_the_first_step_plus_a_share_of_the_car_grown_once_per_level(int carPrice, int level, int expected)
    {
        var economy = new EconomySettings { upgradeFirstStep = 100, upgradeCarShare = 0.05f, upgradeGrowth = 1.5f };

        Assert.Equal(expected, economy.UpgradeStepCost(carPrice, level));
    }

    /// <summary>
    /// Kind 2 at row 3 costs 200 * 3 = 600. Kind 3 lies past the three prices and costs 0 instead
    /// of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 400)]
    [InlineData(1, 3, 300)]
    [InlineData(2, 3, 600)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 5, 0)]
    public void A_customisation_costs_its_kinds_unit_times_its_row_and_the_first_row_is_free(int kind, int row, int expected)
    {
        var economy = new EconomySettings { customisationPrices = new[] { 100, 100, 200 } };

        Assert.Equal(expected, economy.CustomisationCost(kind, row));
    }
}
