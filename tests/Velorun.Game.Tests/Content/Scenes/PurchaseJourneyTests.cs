/*
 * Buys worlds, cars, upgrades, paint and rims through the menus and checks the coin balance after
 * each press. OpenPurchase brings the scene to the point where a buy button shows, and the tests
 * then press, cancel and confirm. Further journeys do the same with keys alone, try a purchase
 * with too few coins, back out of a bet on a locked world, and take a bought and upgraded car into
 * a race. The driver holds the scene, while coins and ownership are read from the shared player
 * record.
 */
using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>Spending through the main scene: nothing is bought without its price named and a confirming press.</summary>
public sealed class PurchaseJourneyTests : IDisposable
{
    /// <summary>
    /// Has to cover the price of each kind of purchase; the range check in the test fails if a
    /// price outgrows it.
    /// </summary>
    private const int Balance = 29_910;

    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    private UIGaragePage Garage => game.Main.Garage.Page;

    private static PlayerDataPersistant Record => PlayerDataPersistant.Instance;

    [Theory]
    [InlineData("world")]
    [InlineData("car")]
    [InlineData("upgrade")]
    [InlineData("paint")]
    [InlineData("rims")]
    public void A_purchase_names_its_price_and_spends_only_on_the_confirming_press(string kind)
    {
        Record.Coins = Balance;
        // The price is read here, before anything is bought, because an upgrade's next step can
        // cost something else afterwards. The last item is a question asked again after each
        // press, not a stored answer.
        var (buy, price, bought) = OpenPurchase(kind);
        // A price of 0 would make the balance checks below pass whatever happened, and one above
        // the balance could not be paid.
        Assert.InRange(price, 1, Balance);

        game.Click(buy);
        Assert.Equal(Balance, Record.Coins);
        Assert.False(bought(), "the first press only asks");
        var ask = game.Main.Screens.Popups.popups[MenuHooks.PURCHASE_POPUP];
        Assert.True(ask.ActiveInHierarchy, "the confirmation shows");
        // The price has to appear with grouped digits, so 1500 is looked for as "1,500".
        Assert.Contains(price.ToString("n0", CultureInfo.InvariantCulture), Texts(ask));

        game.Click("Cancel", "ConfirmPurchase");
        Assert.False(ask.ActiveInHierarchy);
        Assert.Equal(Balance, Record.Coins);
        Assert.False(bought());

        // The same button is pressed again after the cancel, which shows that backing out leaves
        // the offer open.
        game.Click(buy);
        game.Click("Buy", "ConfirmPurchase");
        Assert.True(bought());
        Assert.Equal(Balance - price, Record.Coins);
        // The coins must also have reached the stored preferences. The fallback of -1 tells a
        // missing key from a balance of 0.
        Assert.Equal(Balance - price, PlayerPrefs.GetInt(PlayerDataPersistant.COINS_KEY, -1));
        Assert.False(game.Main.Screens.Popups.GameObject.ActiveSelf);
        Assert.Empty(game.LogLines.Errors);
    }

    [Fact]
    public void The_keys_alone_ask_and_confirm_a_world_and_esc_backs_out_of_the_ask()
    {
        Record.Coins = Balance;
        game.Click("Play", "LandingPage");
        game.Click("Race", "Customize");
        // The first arrow shows the focus ring on the first card, the next one moves it along.
        for (var i = 0; i < 3 && EventSystem.Current!.FocusedWidget?.GameObject.Name != "World 1"; i++)
        {
            // At most three presses, so a focus that never reaches the card ends in the failed
            // check below and not in an endless loop.
            game.Tap(KeyCode.RightArrow);
        }
        Assert.Equal("World 1", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        game.Tap(KeyCode.Return, 10);
        Assert.True(game.Main.Screens.Popups.popups[MenuHooks.PURCHASE_POPUP].ActiveInHierarchy);
        game.Tap(KeyCode.Escape, 10);
        Assert.False(game.Main.Screens.Popups.GameObject.ActiveSelf);
        Assert.True(Record.IsWorldLocked(1));
        Assert.Equal(Balance, Record.Coins);

        // Closing the ask has to give the focus back to the card that opened it, or the next
        // Return would press something else.
        Assert.Equal("World 1", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        game.Tap(KeyCode.Return, 40);
        // The ask opens on Cancel: the key pressed again right away spends nothing.
        Assert.Equal("Cancel", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        game.Tap(KeyCode.Return, 10);
        Assert.True(Record.IsWorldLocked(1));
        Assert.Equal(Balance, Record.Coins);

        game.Tap(KeyCode.Return, 40);
        // Cancel has the focus when the ask opens, so buying by keys takes a deliberate step to
        // the left first.
        game.Tap(KeyCode.LeftArrow, 10);
        Assert.Equal("Buy", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        game.Tap(KeyCode.Return, 10);
        Assert.False(Record.IsWorldLocked(1));
        Assert.Equal(Balance - Configurations.Instance.worldInfo[1].coinsNeededToUnlock, Record.Coins);
    }

    [Fact]
    public void A_purchase_the_balance_cannot_cover_asks_nothing_and_says_so()
    {
        // Has to stay below the price of World 1, or the click would open the ordinary
        // confirmation.
        Record.Coins = 100;
        game.Click("Play", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("World 1");
        var popups = game.Main.Screens.Popups;
        Assert.True(popups.popups[MenuHooks.NOT_ENOUGH_COINS_POPUP].ActiveInHierarchy);
        // The two popups exclude each other: the notice shows in place of the ask, not on top of
        // it.
        Assert.False(popups.popups[MenuHooks.PURCHASE_POPUP].ActiveInHierarchy);
        Assert.Equal(100, Record.Coins);
    }

    [Fact]
    public void A_quick_race_after_a_bet_on_a_locked_world_runs_in_an_open_world()
    {
        Record.Coins = Balance;
        const int coastRun = 2;
        var betWorld = Configurations.Instance.bets![coastRun].worldId;
        // A precondition: if this bet's world were open, the rest of the test would prove nothing.
        Assert.True(Record.IsWorldLocked(betWorld));
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("Play", "Bet " + coastRun);
        game.Click("MatchRandom");
        Assert.True(game.Until(() => MainSceneDriver.Find("Back", "PreRun") is not null, 8f), "the pre-race screen of the match shows");
        game.Click("Back", "PreRun");
        // Backing out of the match before the race leaves the balance whole, stake included.
        Assert.Equal(Balance, Record.Coins);

        game.Click("ONE WAY", "QuickRace");
        // The bet pointed the game at a locked world; the quick race has to have moved it to an
        // open one by the time its pre-race screen shows.
        var world = GameCore.Instance!.CurrentWorld;
        Assert.False(Record.IsWorldLocked(world), "the pre-race screen offers a locked world");
        Assert.Equal(Configurations.Instance.worldInfo[world].worldName.ToUpperInvariant(), game.Main.Screens.PreRun.worldText!.Value);
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
        // Checked again once racing, as the start of the race could pick the world anew.
        Assert.False(Record.IsWorldLocked(GameCore.Instance.CurrentWorld));
        Assert.Equal(Balance, Record.Coins);
    }

    [Fact]
    public void A_bought_car_shows_and_races_the_levels_it_was_sold_with_and_each_paid_step_is_one_level_more()
    {
        // Enough for the car and one upgrade step, so neither purchase runs into the notice about
        // missing coins.
        Record.Coins = 1_000_000;
        game.Click("Play", "LandingPage");
        game.Click("NextCar");
        var car = Garage.SelectedCar!;
        game.Click("Buy", "BuyPanel");
        game.Click("Buy", "ConfirmPurchase");
        var data = Record.GetPlayerData(car.carID);
        Assert.True(data.owned);
        var rows = Garage.carCustomize!.upgrades;
        // Remembers the level of each row as sold. These are the yardstick for the checks before
        // and after the paid step.
        var sold = new int[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            sold[i] = Record.GetCarUpgradeValue(car.carID, i);
            Assert.Equal(sold[i], rows[i].CurrentProgress);
            // The bar is filled by the level's share of LEVELS, compared to three decimals. The
            // cast makes this a float division.
            Assert.Equal(sold[i] / (float)UICarUpgradeItem.LEVELS, rows[i].moreData!.progressBar!.FillAmount, 3);
        }
        Assert.True(sold[(int)PlayerDataType.MaxAcceleration] >= 1, "the car is sold with a level the race drives");

        game.Click("Tab Upgrade");
        game.Click("Plus", "Upgrade 0");
        game.Click("Buy", "ConfirmPurchase");
        // Exactly one level more than the car was sold with, so a first step that only catches up
        // with the sold level fails.
        var paid = sold[0] + 1;
        Assert.Equal(paid, Record.GetCarUpgradeValue(car.carID, 0));

        game.Click("Race", "Customize");
        game.Click("World 0");
        game.Click("Play", "Mode One Way");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
        for (var i = 0; i < rows.Length; i++)
        {
            // Only row 0 was paid for; the others have to keep the level they were sold with
            // through the start of the race.
            Assert.Equal(i == 0 ? paid : sold[i], Record.GetCarUpgradeValue(car.carID, i));
        }
        var driven = GamePlay.Instance!.player!;
        // Ties the record to the driving: the car's acceleration has to be the value for the paid
        // level, not the one for the level it was sold with.
        Assert.Equal(driven.GetDataFromIndex(PlayerDataType.MaxAcceleration, paid), driven.forwardAcc, 3);
    }

    /// <summary>
    /// Expects the landing screen to be showing. It stops with the buy button in view but not
    /// pressed, so the caller decides when to ask and when to pay.
    /// </summary>
    private (Selectable Buy, int Price, Func<bool> Bought) OpenPurchase(string kind)
    {
        var economy = Configurations.Instance.economy;
        switch (kind)
        {
            case "world":
                game.Click("Play", "LandingPage");
                game.Click("Race", "Customize");
                return (MainSceneDriver.Showing("World 1"), Configurations.Instance.worldInfo[1].coinsNeededToUnlock, () => !Record.IsWorldLocked(1));
            case "car":
            {
                game.Click("Play", "LandingPage");
                game.Click("NextCar");
                var car = Garage.SelectedCar!;
                return (MainSceneDriver.Showing("Buy", "BuyPanel"), car.cost, () => Record.GetPlayerData(car.carID).owned);
            }
            case "upgrade":
            {
                game.Click("Play", "LandingPage");
                game.Click("Tab Upgrade");
                var car = Garage.SelectedCar!;
                // Read before the purchase and held by the function below, which then reports true
                // only for exactly one level more.
                var level = Record.GetCarUpgradeValue(car.carID, 0);
                return (MainSceneDriver.Showing("Plus", "Upgrade 0"), Garage.carCustomize!.upgrades[0].NextStepCost,
                    () => Record.GetCarUpgradeValue(car.carID, 0) == level + 1);
            }
            default:
            {
                // Paint and rims share this branch. Any kind other than the four names used here
                // would be handled as rims.
                var type = kind == "paint" ? CustomiztionType.Color : CustomiztionType.Rim;
                game.Click("Play", "LandingPage");
                game.Click(kind == "paint" ? "Tab Paint" : "Tab Rims");
                // The item's name is built from the enum's own name, as in "Rim 2". Picking it
                // brings up the buy button returned below, and the same index 2 is used for its
                // cost and its status.
                game.Click(type + " 2");
                var car = Garage.SelectedCar!;
                return (MainSceneDriver.Showing("Buy", "BuyItem"), economy.CustomisationCost((int)type, 2),
                    () => Record.GetCustomizationStatus(car.carID, type, 2));
            }
        }
    }

    private static string Texts(GameObject root)
    {
        var all = root.GetComponentsInChildren<Text>();
        // The separator keeps neighbouring texts apart, so digits from two labels cannot run
        // together into a price.
        return string.Join(" | ", all.Select(t => t.Value));
    }
}
