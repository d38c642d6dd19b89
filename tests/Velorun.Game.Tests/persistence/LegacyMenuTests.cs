/*
 * Runs the legacy menu, garage and level-loading components in a real GameHost with a hand-driven
 * clock and scripted input. A test seeds PlayerPrefs, builds the game objects a component needs,
 * triggers it by adding it, activating it, stepping a frame or calling its method, and then reads
 * back preferences, panels and components. The small private classes implement the interfaces
 * those components look for and record what reached them. Components that need their fields on
 * activation are built on an inactive object, filled in, and only then activated.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;

namespace Velorun.Game.Tests.Persistence;

public sealed class LegacyMenuTests : PreferencesFixture
{
    private readonly ScriptedInput input = new();
    private readonly GameHost host;

    public LegacyMenuTests() => host = new GameHost(new ManualClock(), input);

    public override void Dispose()
    {
        // The host goes first, so scene teardown still finds the statics and the base fixture in
        // place.
        host.Dispose();
        GameStatics.ResetStaticsForTests();
        base.Dispose();
    }

    private sealed class MoneyLabel : ILegacyMoneyDisplay
    {
        public int Money { get; set; }
        /// <summary>
        /// Counts the calls, so a test can tell one refresh from none or several.
        /// </summary>
        public int Refreshes;

        public void Refresh() => Refreshes++;
    }

    private sealed class Vehicle : Behaviour, ILegacyVehicle
    {
        /// <summary>
        /// No upgrade table in these tests holds -1, so finding it afterwards means the loader left
        /// the value alone.
        /// </summary>
        public float EnginePower { get; set; } = -1;
        public float MaxSpeed { get; set; } = -1;
        public float BrakePower { get; set; } = -1;
    }

    private sealed class Paint : Behaviour, ILegacyColorLoader
    {
        public Material? Material { get; } = new("paint");
    }

    private sealed class Parking : Behaviour, IParkingLevel
    {
        public int Current;
        public int Continued;

        public void MakeCurrent() => Current++;

        public void Continue() => Continued++;
    }

    [Fact]
    public void The_first_start_writes_the_legacy_values_once()
    {
        // No frame is stepped here, so the first-run values must be written while the component is
        // being added.
        new GameObject("menu").AddComponent<MainUtility>();
        Assert.Equal((3, 1, 3, 1400, 1), (PlayerPrefs.GetInt("FirstRun"), PlayerPrefs.GetInt("LevelNum"), PlayerPrefs.GetInt("Car0"),
            PlayerPrefs.GetInt("Coins"), PlayerPrefs.GetInt("LevelXP")));
        // The default of -1 tells a stored 0 from a missing key, which would otherwise also read
        // as 0.
        Assert.Equal((0, 3), (PlayerPrefs.GetInt("CarColor0", -1), PlayerPrefs.GetInt("CarColor1")));
        Assert.Equal(3, PlayerPrefs.GetInt("9Mirror0"));
        Assert.Equal(3, PlayerPrefs.GetInt("0Ring0"));
        // The progress record keeps its coins under this key, so the legacy first run must leave
        // it unset.
        Assert.False(PlayerPrefs.HasKey("_COINS_"));
        Assert.True(Screen.FullScreen);

        // 5 differs from the starting 1400, so a second first run would show up as an overwrite.
        PlayerPrefs.SetInt("Coins", 5);
        new GameObject("menu again").AddComponent<MainUtility>();
        Assert.Equal(5, PlayerPrefs.GetInt("Coins"));
    }

    [Fact]
    public void The_menu_buttons_and_the_back_key_switch_their_panels()
    {
        var exit = new GameObject("exit");
        exit.SetActive(false);
        var dollars = new GameObject("dollars");
        var closed = new GameObject("closed");
        closed.SetActive(false);
        var money = new MoneyLabel();
        PlayerPrefs.SetInt("CASH", 70);
        var menu = new GameObject("menu").AddComponent<MainUtility>();
        (menu.exitMenu, menu.dollars, menu.ClosedPanel1, menu.moneyDisplay, menu.totalMoneyKey) = (exit, dollars, closed, money, "CASH");

        host.StepFrames(1, 1 / 60.0);
        // The tap takes effect in the frame stepped after it, and that frame opens the exit panel.
        input.Tap(KeyCode.Escape);
        host.StepFrames(1, 1 / 60.0);
        Assert.True(exit.ActiveSelf);

        menu.LoadLevel();
        Assert.False(dollars.ActiveSelf);
        // The display receives 1000 and one refresh, while the 70 stored under the money key is
        // left as it was.
        Assert.Equal((1000, 1, 70), (money.Money, money.Refreshes, PlayerPrefs.GetInt("CASH")));
        menu.NadaBablo();
        Assert.True(dollars.ActiveSelf);
        // Toggling the visible panel hides it and shows ClosedPanel1 in its place.
        menu.ToggleObject(dollars);
        Assert.False(dollars.ActiveSelf);
        Assert.True(closed.ActiveSelf);
    }

    [Fact]
    public void The_statistics_page_shows_the_counters_and_clamps_the_experience()
    {
        PlayerPrefs.SetInt("TotalPassed", 4);
        PlayerPrefs.SetInt("Coins", 1400);
        PlayerPrefs.SetInt("LevelXP", 250);
        var go = new GameObject("stats");
        var passed = new GameObject("passed").AddComponent<Text>();
        var coins = new GameObject("coins").AddComponent<Text>();
        var xp = new GameObject("xp").AddComponent<Text>();
        var slider = new GameObject("slider").AddComponent<Slider>();
        // The stored 250 is above this maximum, so the slider stops at 100 while the text still
        // shows 250.
        slider.MaxValue = 100;
        var stats = go.AddComponent<Statistics>();
        (stats.totalPassedText, stats.coinsText, stats.levelXPText, stats.levelXPSlider) = (passed, coins, xp, slider);

        host.StepFrames(1, 1 / 60.0);

        Assert.Equal(("4", "1400 $", "250", 100f), (passed.Value, coins.Value, xp.Value, slider.Value));
    }

    [Theory]
    [InlineData("Parking", 200f, 90f)]
    [InlineData("Garage", -1f, -1f)]
    [InlineData("MainMenu", -1f, -1f)]
    public void The_upgrade_loader_tunes_the_vehicle_outside_the_garage_and_menus(string scene, float engine, float brake)
    {
        host.Scenes.Register(scene, 0, _ => { });
        // The scene must be current before the frame runs, because its name decides whether the
        // loader touches the vehicle.
        host.Scenes.LoadScene(scene);
        PlayerPrefs.SetInt("CarID", 2);
        // The keys end in the CarID, 2. Engine2 = 1 picks enginePower[1] = 200, and Brake2 = 99
        // lies past the three-entry table, so it falls back to the last entry, 90.
        PlayerPrefs.SetInt("Engine2", 1);
        PlayerPrefs.SetInt("Brake2", 99);
        var car = new GameObject("car");
        var vehicle = car.AddComponent<Vehicle>();
        var loader = car.AddComponent<UpgradeLoader>();
        loader.enginePower = new[] { 100f, 200f };
        loader.brakeUpgrade = new[] { 70f, 80f, 90f };

        host.StepFrames(1, 1 / 60.0);

        Assert.Equal((engine, brake), (vehicle.EnginePower, vehicle.BrakePower));
    }

    [Fact]
    public void The_colour_picker_stores_the_paint_of_the_selected_car_and_paints_the_player()
    {
        PlayerPrefs.SetInt("CarID", 4);
        var player = new GameObject("player") { Tag = "Player" };
        var paint = new GameObject("body");
        // The paint sits on a child of the object tagged Player, so the picker has to search below
        // the player to reach it.
        paint.Transform.SetParent(player.Transform);
        var loader = paint.AddComponent<Paint>();
        var picker = new GameObject("picker").AddComponent<ColorPicker>();
        picker.Colors = new[] { Color.Red, Color.Green };

        picker.SetColor(1);
        // Only colours 0 and 1 exist. Index 7 still replaces the stored 1, but the material keeps
        // the green of the first call and an error is logged.
        picker.SetColor(7);

        Assert.Equal(7, PlayerPrefs.GetInt("CarColor4"));
        Assert.Equal(Color.Green, loader.Material!.Color);
        Assert.Contains("ColorPicker has no colour 7", LogLines.Errors);
    }

    [Fact]
    public void The_vehicle_loader_spawns_the_selected_vehicle_only_when_there_is_no_player()
    {
        // The preference named "1" holds the index of the chosen vehicle, here the truck, which is
        // the entry tagged Player.
        PlayerPrefs.SetInt("1", 1);
        var truck = GameObject.CreateTemplate("truck");
        truck.Tag = "Player";
        var vehicles = new[] { GameObject.CreateTemplate("van"), truck };

        // The first loader finds no player and spawns one at (3, 0, 9). The second finds that one
        // and adds nothing, so the player count and position stay as they are.
        Loader(new System.Numerics.Vector3(3, 0, 9));
        Loader(System.Numerics.Vector3.Zero);

        var player = GameObject.FindWithTag("Player");
        Assert.True(player.IsAlive());
        // The template carries the Player tag too, so this makes sure the search returned the
        // spawned copy.
        Assert.NotSame(truck, player);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 9), player.Transform.Position);
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.GameObject.CompareTag("Player"));

        VehicleLoaderSCR Loader(System.Numerics.Vector3 at)
        {
            var spot = new GameObject("spot");
            // The object stays inactive until Vehicle is set, since the loader spawns as soon as
            // it is activated and would otherwise find no list.
            spot.SetActive(false);
            spot.Transform.Position = at;
            var loader = spot.AddComponent<VehicleLoaderSCR>();
            loader.Vehicle = vehicles;
            spot.SetActive(true);
            return loader;
        }
    }

    [Fact]
    public void The_level_loader_shows_the_selected_level_and_drops_the_continue_offer_when_spent()
    {
        PlayerPrefs.SetInt("LevelID", 1);
        var root = new GameObject("loader");
        // Inactive until the fields are set, because activation already picks the level.
        root.SetActive(false);
        var levels = new[] { new GameObject("level 0"), new GameObject("level 1") };
        var parking = levels[1].AddComponent<Parking>();
        var button = new GameObject("continue");
        var loader = root.AddComponent<LevelLoader>();
        (loader.levels, loader.continueButton, loader.Continue, loader.continueCount) = (levels, button, false, 2);

        root.SetActive(true);
        // Activation and this one call together bring continueCount from 2 to 0, which hides the
        // continue button. The selected level, index 1, is made current once and continued once.
        loader.ContinueGames();

        Assert.Equal((false, true), (levels[0].ActiveSelf, levels[1].ActiveSelf));
        Assert.Equal((1, 1), (parking.Current, parking.Continued));
        Assert.Equal(0, loader.continueCount);
        Assert.False(button.ActiveSelf);
    }
}
