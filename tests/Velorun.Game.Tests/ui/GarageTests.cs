/*
 * Checks the garage: paging through the cars, buying cars, upgrades and customisations, and
 * previewing parts that are not owned. The base class supplies the page, the customisation
 * manager, the player's record and a list of opened popups, and xUnit creates a fresh instance for
 * each case. Tests set ownership, levels and coins on the record first and select the car through
 * CurrCarID afterwards. CurrCarID counts from zero, so index 2 is CarID.Car3.
 */
using Velorun.Persistence;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class GarageTests : MenuTestScene
{
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(0, true, 1)]
    public void Paging_wraps_from_the_last_car_to_the_first_and_back(int from, bool next, int expected)
    {
        Page.CurrCarID = from;

        Page.MoveLeftRightGarage(next);

        Assert.Equal(expected, Page.CurrCarID);
        // Exactly one preview may be visible, so the loop also checks that the car left behind was
        // hidden.
        for (var i = 0; i < Manager.carPreviews.Length; i++)
        {
            Assert.Equal(i == expected, Manager.carPreviews[i].GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Paints and stickers cost 100 per row and rims 200, so rim row 3 costs 600. Row 0 comes out
    /// free and counts as owned from the start.
    /// </summary>
    [Theory]
    [InlineData(CustomiztionType.Color, 0, 0)]
    [InlineData(CustomiztionType.Color, 4, 400)]
    [InlineData(CustomiztionType.Sticker, 3, 300)]
    [InlineData(CustomiztionType.Rim, 3, 600)]
    public void A_customisation_costs_its_kinds_unit_times_its_row(CustomiztionType type, int row, int price)
    {
        Own(CarID.Car3);
        Page.CurrCarID = 2;
        // Tabs are numbered one above the enum value: 1 opens the paints, 2 the stickers and 3 the
        // rims.
        Manager.ShowCustomizationUI((int)type + 1);

        Manager.HandleCustomization(RowsOf(type)[row]);

        Assert.Equal(price, Manager.GetItemCost);
        Assert.True(RowsOf(type)[0].Owned);
    }

    /// <summary>
    /// Exactly 5000 coins buy Car2 and leave 0. With 4999 nothing is taken, popup 1 opens and the
    /// purchase panel stays up.
    /// </summary>
    [Theory]
    [InlineData(5000, true)]
    [InlineData(4999, false)]
    public void A_car_is_bought_with_exactly_its_price_and_refused_one_coin_short(int coins, bool bought)
    {
        Page.CurrCarID = 1;
        Record.Coins = coins;

        Page.OnClickBuy();

        Assert.Equal(bought, Record.GetPlayerData(CarID.Car2).owned);
        Assert.Equal(bought ? 0 : coins, Record.Coins);
        Assert.Equal(bought ? Array.Empty<int>() : new[] { 1 }, Screens.Popups);
        Assert.Equal(bought, Manager.GameObject.ActiveSelf);
        Assert.Equal(!bought, Page.purchaseUI!.ActiveSelf);
    }

    [Fact]
    public void Each_upgrade_step_is_charged_its_levels_price_and_the_last_one_shows_the_max_marker()
    {
        // Car2 costs 5000: its first step is 100 + 2% of 5000 = 200, and each level costs 1.5 times the one before.
        Configurations.Instance.economy = new EconomySettings { upgradeFirstStep = 100, upgradeCarShare = 0.02f, upgradeGrowth = 1.5f };
        Own(CarID.Car2);
        Record.GetPlayerData(CarID.Car2).acceleration = 8;
        // From level 8 the step costs 200 * 1.5^8 = 5125.8, shown as 5,130, and from level 9 it
        // costs 200 * 1.5^9 = 7688.7, shown as 7,690. The purse holds exactly both.
        Record.Coins = 5130 + 7690;
        Page.CurrCarID = 1;
        var row = Manager.upgrades[0];
        Assert.Equal("5,130", row.costText!.Value);

        row.IncrementValue();
        Assert.Equal(7690, Record.Coins);
        Assert.Equal("7,690", row.costText.Value);
        row.IncrementValue();
        // A third press at level 10 must do nothing: no coins are left, so an attempt to charge
        // would open a popup, and the list of popups is checked to be empty.
        row.IncrementValue();

        Assert.Equal(10, row.CurrentProgress);
        Assert.Equal(10, Record.GetCarUpgradeValue(CarID.Car2, 0));
        Assert.Equal(0, Record.Coins);
        Assert.False(row.addMore!.ActiveSelf);
        Assert.True(row.maxText!.ActiveSelf);
        Assert.Equal("", row.costText.Value);
        Assert.Empty(Screens.Popups);
    }

    [Fact]
    public void An_upgrade_step_one_coin_short_opens_the_cannot_afford_popup_and_changes_nothing()
    {
        Configurations.Instance.economy = new EconomySettings { upgradeFirstStep = 100, upgradeCarShare = 0.02f, upgradeGrowth = 1.5f };
        Own(CarID.Car2);
        Record.GetPlayerData(CarID.Car2).acceleration = 8;
        // One coin below the 5,130 that the step from level 8 costs.
        Record.Coins = 5129;
        Page.CurrCarID = 1;
        var row = Manager.upgrades[0];

        row.IncrementValue();

        Assert.Equal(8, Record.GetCarUpgradeValue(CarID.Car2, 0));
        Assert.Equal(5129, Record.Coins);
        Assert.Equal(new[] { 1 }, Screens.Popups);
    }

    [Fact]
    public void An_unowned_rim_is_only_previewed_and_goes_back_when_another_tab_opens()
    {
        Own(CarID.Car3);
        // The fitted rim is 1 and not the default 0, so going back to the saved rim can be told
        // from a reset to the first one.
        Record.GetPlayerData(CarID.Car3).currRim = 1;
        Record.GetPlayerData(CarID.Car3).rims[1] = true;
        Page.CurrCarID = 2;
        Manager.ShowCustomizationUI(3);

        Manager.HandleCustomization(Manager.rimItems[2]);
        Assert.Equal(2, ShownPreview.CurrRim);
        Assert.True(Manager.purchaseUI!.ActiveSelf);
        Assert.Equal("400", Manager.custCostText!.Value);

        Manager.ShowCustomizationUI(2);

        // Opening another tab drops the preview: both the preview's index and the visible rim
        // return to 1, and the record was never changed.
        Assert.Equal(1, ShownPreview.CurrRim);
        Assert.Equal(1, Record.GetPlayerData(CarID.Car3).currRim);
        Assert.False(Manager.purchaseUI.ActiveSelf);
        Assert.True(ShownPreview.rims[1].GameObject.ActiveSelf);
        Assert.False(ShownPreview.rims[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_a_paint_fits_it_and_keeps_it_after_a_restart()
    {
        Own(CarID.Car3);
        // Paint row 3 costs 3 * 100, so the purchase uses up the whole purse.
        Record.Coins = 300;
        Page.CurrCarID = 2;
        Manager.ShowCustomizationUI(1);
        Manager.HandleCustomization(Manager.colorItems[3]);

        Manager.OnClickPurchaseCustomization();

        Assert.Equal(0, Record.Coins);
        Assert.Equal(ShownPreview.carClrs[3], ShownPreview.rend!.Material!.GetColor(CarPreview.CLR));
        // The paint is checked on a record obtained after the restart, so the purchase has to have
        // been saved and not just held in memory.
        var restarted = Restart();
        Assert.Equal(3, restarted.GetPlayerData(CarID.Car3).currClr);
        Assert.True(restarted.GetCustomizationStatus(CarID.Car3, CustomiztionType.Color, 3));
    }

    /// <summary>
    /// Color takes the default arm, as would a value without an arm of its own.
    /// </summary>
    private UICarCustomizeItem[] RowsOf(CustomiztionType type) => type switch
    {
        CustomiztionType.Sticker => Manager.stickerItems,
        CustomiztionType.Rim => Manager.rimItems,
        _ => Manager.colorItems,
    };
}
