/*
 * Plays one shopping and racing session twice, by keyboard and by mouse, against a preferences
 * file in a temporary folder. The test method holds the route through the screens, and its local
 * function Spend checks each purchase around the confirming press. Hands turns a button name into
 * either a real click or a walk of the focus, so both runs share the same route. StoredCoins reads
 * the balance back from disk, which is compared with the record in memory. The steps depend on
 * each other: the car bought first is the one upgraded and painted, and the world bought is the
 * one raced in.
 */
using System.Globalization;
using System.Text.Json;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Screens;

/// <summary>
/// A session in the real window played with the keys alone and one with the mouse alone: a car, an upgrade step, a
/// paint and a world bought, each only on its confirming press, then a race left through its results; the balance
/// in prefs.json is read after every spend and every gain.
/// </summary>
public class SpendingSessionWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Has to cover all four purchases, since no race pays out before them.
    /// </summary>
    private const int StartBalance = 40_000;
    /// <summary>
    /// Serves both as the index into the world data and as the number in the card's name, "World
    /// 1".
    /// </summary>
    private const int SunsetCoast = 1;
    private const int Paint = 3;

    private readonly ITestOutputHelper output;

    public SpendingSessionWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowTheory(Needs = WindowNeeds.XDoTool)]
    [InlineData("keyboard")]
    [InlineData("mouse")]
    public void Every_spend_asks_first_and_reaches_the_file_and_a_quit_race_pays_its_results(string hands)
    {
        var dir = Directory.CreateTempSubdirectory("velorun-spending").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        var shots = Path.Combine(Path.GetTempPath(), "velorun-spending-" + hands);
        Directory.CreateDirectory(shots);
        // The file is chosen and the balance saved before the main scene opens, so the session
        // starts from these coins.
        PlayerPrefs.UseFile(prefs);
        PlayerPrefs.SetInt(PlayerDataPersistant.COINS_KEY, StartBalance);
        PlayerPrefs.Save();
        try
        {
            using var scene = WindowScene.OpenMain(Width, Height, out var main);
            var window = XDoTool.FindWindow("Velorun test");
            var player = new Hands(scene, window, hands == "keyboard");
            var record = PlayerDataPersistant.Instance;
            void Shot(string name) => scene.Capture(Path.Combine(shots, name + ".png"));
            // Call it while the purchase popup is showing. It first proves that opening the popup
            // cost nothing, then confirms and expects the price gone from both memory and file:
            // with 40000 coins and a price of 2500, both must read 37500. The bought callback is
            // evaluated on both sides of the press, so it has to read live state.
            void Spend(int price, string shot, Func<bool> bought)
            {
                var before = StoredCoins(prefs);
                Assert.True(main.Screens.Popups.popups[MenuHooks.PURCHASE_POPUP].ActiveInHierarchy, "the ask shows");
                Assert.Equal(before, record.Coins);
                Assert.False(bought(), "bought before the confirming press");
                Shot(shot);
                player.Press("Buy", "ConfirmPurchase");
                Assert.True(bought());
                Assert.Equal(before - price, record.Coins);
                Assert.Equal(before - price, StoredCoins(prefs));
                output.WriteLine(shot + ": " + before + " - " + price + " = " + StoredCoins(prefs) + " in prefs.json");
            }

            player.Start(main);
            player.Press("Play", "LandingPage");
            Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy);

            player.Press("NextCar");
            var car = main.Garage.Page.SelectedCar!;
            player.Press("Buy", "BuyPanel");
            Spend(car.cost, "ask-car", () => record.GetPlayerData(car.carID).owned);

            player.Press("Tab Upgrade");
            // Cost and level are read before buying, because the purchase raises the level and the
            // check needs the old one to compare with.
            var step = main.Garage.Page.carCustomize!.upgrades[0].NextStepCost;
            var level = record.GetCarUpgradeValue(car.carID, 0);
            player.Press("Plus", "Upgrade 0");
            Spend(step, "ask-upgrade", () => record.GetCarUpgradeValue(car.carID, 0) == level + 1);

            player.Press("Tab Paint");
            player.Press("Color " + Paint);
            player.Press("Buy", "BuyItem");
            Spend(Configurations.Instance.economy.CustomisationCost(0, Paint), "ask-paint", () => record.GetCustomizationStatus(car.carID, CustomiztionType.Color, Paint));

            player.Press("Race", "Customize");
            player.Press("World " + SunsetCoast);
            Spend(Configurations.Instance.worldInfo[SunsetCoast].coinsNeededToUnlock, "ask-world", () => !record.IsWorldLocked(SunsetCoast));
            // The first press on this card only raised the purchase popup. Now that the world is
            // unlocked, the same press leads on to the choice of mode.
            player.Press("World " + SunsetCoast);
            player.Press("Play", "Mode One Way");
            player.Press("Play", "PreRun");
            Assert.True(scene.UndrawnUntil(() => main.Race.Run.GameState == GamePlay.GameplayStates.Racing && main.Race.Run.GamePlayStarted, 600), "the race starts");
            Assert.Equal(SunsetCoast, GameCore.Instance!.CurrentWorld);
            // Some seconds of racing, the last frames drawn for the picture.
            scene.Undrawn(390);
            scene.Frames(10);
            Shot("race");

            // Read before quitting, so that the pay shown in the results can be measured as the
            // difference in the file.
            var beforeRace = StoredCoins(prefs);
            player.Pause();
            player.Press("Quit", "GamePauseButtons");
            Assert.True(scene.Until(() => main.Screens.Results.gameOverPanel!.ActiveInHierarchy, 300), "quitting shows the results");
            scene.Frames(90);
            Shot("results");
            // Accepts digits with group commas, so "1,250" gives 1250; a sign, a space or a
            // currency mark would throw.
            var paid = int.Parse(main.Screens.Results.totalCurrencyWonText!.Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            Assert.True(paid > 0);
            Assert.Equal(beforeRace + paid, StoredCoins(prefs));
            output.WriteLine("results: " + beforeRace + " + " + paid + " = " + StoredCoins(prefs) + " in prefs.json");
            player.Press("Garage", "GameOverPage");
            Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy, "the results lead to the garage");
            Assert.Empty(scene.LogLines.Errors);
            output.WriteLine("screenshots in " + shots);
        }
        finally
        {
            // Preferences leave the file before its folder is deleted, so later saves do not aim
            // at a path that is gone.
            PlayerPrefs.UseMemory();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Parses the file afresh on each call, so it sees only what has really been written. A missing
    /// "ints" object or coin key throws instead of reading as zero.
    /// </summary>
    private static int StoredCoins(string prefs)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(prefs));
        return file.RootElement.GetProperty("ints").GetProperty(PlayerDataPersistant.COINS_KEY).GetInt32();
    }

    // The player's hands: real clicks at a button's place, or real keys that walk the focus to it and press it.
    private sealed class Hands(WindowScene scene, string window, bool keys)
    {
        /// <summary>
        /// Bounds the focus walk, so a button that Tab cannot reach fails the test instead of
        /// looping forever.
        /// </summary>
        private const int TabLimit = 80;

        private static string? Focused => EventSystem.Current!.FocusedWidget?.GameObject.Name;

        public void Start(GameScenes.MainScene main)
        {
            // The pointer rests in a corner, so the focus ring stays with the keys.
            XDoTool.MoveTo(window, 2, 2);
            scene.Frames(5);
            if (main.Extras.DailyBonus.GameObject.ActiveInHierarchy)
            {
                Press("Claim");
            }
        }

        /// <summary>
        /// The optional second name picks between buttons that share a name, such as the several
        /// called "Buy" and "Play". The keyboard path finds the target widget first and compares
        /// the focus by reference, because a matching name alone could stop the walk on the wrong
        /// one. If the target already has the focus, no Tab is sent.
        /// </summary>
        public void Press(string name, string? under = null)
        {
            if (!keys)
            {
                ScreenButtons.Click(scene, window, Height, name, under);
                return;
            }
            var target = ScreenButtons.Find(name, under) ?? throw new InvalidOperationException("No button " + name + " under " + under + " is showing.");
            // A popup takes no press in its first half second; the focus walks once it may.
            scene.Settle(40);
            for (var i = 0; i < TabLimit && !ReferenceEquals(EventSystem.Current!.FocusedWidget, target); i++)
            {
                Key("Tab", 2);
            }
            // The loop also ends when the limit runs out, so the focus is checked again before
            // Return could press something else.
            Assert.True(ReferenceEquals(EventSystem.Current!.FocusedWidget, target), "Tab never reached " + name + " (at " + Focused + ")");
            Key("Return", 40);
        }

        /// <summary>
        /// Escape and the on-screen button must both lead to the same paused state, which is
        /// asserted here before the route goes on to Quit.
        /// </summary>
        public void Pause()
        {
            if (keys)
            {
                Key("Escape", 20);
            }
            else
            {
                ScreenButtons.Click(scene, window, Height, "Pause", null, 20);
            }
            Assert.Equal(GamePlay.GameplayStates.Paused, GamePlay.Instance!.GameState);
        }

        /// <summary>
        /// The callback lets the game run frames while the key is being tapped. Tab needs only a
        /// short settle, whereas Return gets 40 frames because it may change the screen.
        /// </summary>
        private void Key(string key, int settle)
        {
            XDoTool.Tap(key, () => scene.Frames(1));
            scene.Settle(settle);
        }
    }
}
