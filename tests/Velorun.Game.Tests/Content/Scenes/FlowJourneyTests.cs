/*
 * Follows a player through the main scene by clicking named buttons, and checks which screen, race
 * or car colour each route ends in. Every test owns a MainSceneDriver, which finds a button by its
 * name and, where given, the name of the screen around it, and which can step frames until a
 * condition holds. StartQuickRace and EndRunToResults cover the common stretch from the landing
 * screen to the results. The purchase tests first put coins in the player record, which the game
 * reads when something is bought.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>Buttons of the main scene go where they say, whatever screen the player came from.</summary>
public sealed class FlowJourneyTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read through the static instance on every use, so no reference is kept across a restart or a
    /// scene change.
    /// </summary>
    private GamePlay Run => GamePlay.Instance!;

    private UIGaragePage Garage => game.Main.Garage.Page;

    private static PlayerDataPersistant Record => PlayerDataPersistant.Instance;

    private void StartQuickRace(string mode)
    {
        game.Click(mode, "QuickRace");
        game.Click("Play", "PreRun");
        // Play leads into the countdown first, so this waits for the Racing state as well as the
        // started flag.
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
    }

    private void EndRunToResults()
    {
        // Zero health ends the run. The continue offer comes before the results and has to be
        // declined to reach them.
        Run.CarHealth = 0;
        Assert.True(game.Until(() => MainSceneDriver.Find("NoThanks") is not null, 5f), "the continue offer shows");
        game.Click("NoThanks");
        Assert.True(game.Until(() => MainSceneDriver.Find("Restart", "GameOverPage") is not null, 5f), "the results show");
    }

    [Fact]
    public void Race_in_the_garage_after_a_multiplayer_visit_and_a_one_way_race_opens_the_world_map()
    {
        // The arena route leaves the garage with the multiplayer map as its last one. The quick
        // race that follows must make the garage forget it.
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        Assert.True(game.Main.Garage.MorePanels.screens[MorePanels.MULTI_MAP]!.ActiveInHierarchy);
        game.Click("Back", "MultiMap");
        game.Click("Back", "Customize");

        StartQuickRace("ONE WAY");
        game.Frames(120);
        game.Tap(KeyCode.Escape, 5);
        game.Click("Quit", "GamePauseButtons");
        Assert.True(game.Until(() => MainSceneDriver.Find("Garage", "GameOverPage") is not null, 5f), "the results show");
        game.Click("Garage", "GameOverPage");
        game.Click("Race", "Customize");

        Assert.True(game.Main.Garage.MorePanels.screens[MorePanels.SINGLE_MAP]!.ActiveInHierarchy, "the world map opens");
        Assert.False(game.Main.Garage.MorePanels.screens[MorePanels.MULTI_MAP]!.ActiveInHierarchy);
    }

    [Fact]
    public void Race_again_goes_straight_into_a_new_race_of_the_same_mode_and_world()
    {
        // World 1 has to be bought, so the first click on it leads to the purchase and the second
        // opens the world.
        Record.Coins = 50_000;
        game.Click("Play", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("World 1");
        game.Click("Buy", "ConfirmPurchase");
        game.Click("World 1");
        game.Click("Play", "Mode Two-Way");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        game.Frames(300);
        EndRunToResults();

        var preRunShown = false;
        // Settles for a single frame, so that the watch below starts early enough to catch a
        // pre-race screen that shows only briefly.
        game.Click("Restart", "GameOverPage", settle: 1);
        var started = game.Until(() =>
        {
            // Once true it stays true, so a screen seen in any one polled frame is remembered.
            preRunShown |= game.Main.Screens.PreRun.panel!.ActiveInHierarchy;
            return Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted && !game.Main.Screens.Results.GameObject.ActiveInHierarchy;
        }, 10f);
        Assert.True(started, "the next race starts");
        Assert.False(preRunShown, "the pre-race screen came between");
        Assert.Equal(GameMode.Double, GameCore.Instance!.gameMode);
        Assert.Equal(1, GameCore.Instance.CurrentWorld);
        game.Frames(30);
        // The earlier race ran for 300 frames and this one for about 30, so a distance carried
        // over would show here and in the distance on the display.
        Assert.True(Run.player!.Distance < 150f, "the new race starts from the line");
        Assert.InRange(game.Main.Screens.InGame.interfaceDistance, 0, (int)Run.player.Distance + 1);
        Assert.Empty(game.LogLines.Errors);
    }

    [Fact]
    public void The_garage_icon_on_the_landing_screen_opens_the_garage_without_asking()
    {
        game.Click("Upgrade", "LandingPage");
        Assert.False(game.Main.Screens.Popups.GameObject.ActiveSelf, "a popup asks first");
        Assert.True(Garage.UICanvas!.ActiveInHierarchy, "the garage opens");
    }

    [Fact]
    public void The_car_parks_garage_button_opens_the_garage()
    {
        game.Click("FreeDrive", "LandingPage");
        // The cast gives the variable a nullable type, and the lambda below assigns it on each
        // poll until the menu exists and has started.
        var pause = (PauseMen?)null;
        Assert.True(game.Until(() => (pause = EngineObject.FindObjectOfType<PauseMen>()) is not null && pause.started, 12f), "the car park opens");
        game.Tap(KeyCode.Escape, 5);
        // The longer settle gives the garage scene time to load before its name is checked.
        game.Click("Exit", "Pause Menu", settle: 90);

        Assert.Equal("Garage", game.Host.Scenes.ActiveSceneName);
        var main = GameScenes.Main!;
        Assert.True(main.Garage.Page.UICanvas!.ActiveInHierarchy, "the garage screen shows");
        // The message describes the failure: the landing screen must be off.
        Assert.False(main.Screens.Landing.GameObject.ActiveSelf, "the landing screen shows instead");
    }

    [Theory]
    [InlineData("back")]
    [InlineData("escape")]
    [InlineData("race")]
    public void A_previewed_colour_not_bought_leaves_with_the_garage_and_never_reaches_the_race(string way)
    {
        game.Click("Play", "LandingPage");
        var car = Garage.SelectedCar!;
        var preview = game.Main.Garage.Stage.Previews[car.intID];
        // The colour the car wears according to the saved record, taken before the preview so it
        // can be compared afterwards.
        var fitted = preview.PaintColor(Record.GetPlayerData(car.carID).currClr);
        game.Click("Tab Paint");
        game.Click("Color 4");
        // Proves the preview really changed the paint; without this the later check for the old
        // colour could pass for nothing.
        Assert.NotEqual(fitted, preview.rend!.Material!.GetColor(CarPreview.CLR));
        Assert.NotNull(MainSceneDriver.Find("Back", "Customize"));

        switch (way)
        {
            case "back":
                game.Click("Back", "Customize");
                break;
            case "escape":
                game.Tap(KeyCode.Escape, 20);
                break;
            default:
                game.Click("Race", "Customize");
                game.Click("World 0");
                game.Click("Play", "Mode One Way");
                break;
        }

        Assert.False(Garage.UICanvas!.ActiveInHierarchy, "the garage is left");
        Assert.Equal(fitted, preview.rend.Material.GetColor(CarPreview.CLR));
        // Only this route reaches a track, so only here can the colour of the raced car be
        // compared as well.
        if (way == "race")
        {
            game.Click("Play", "PreRun");
            Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
            var body = Run.player!.GetComponentInChildren<CarCustomizations>()!.paint!;
            Assert.Equal(fitted, body.Material!.GetColor(Material.ColorProperty));
        }
        // The colour must not be recorded as owned, whichever way the garage was left.
        Assert.False(Record.GetCustomizationStatus(car.carID, CustomiztionType.Color, 4));
    }

    [Fact]
    public void A_bought_paint_covers_the_whole_body_roof_included()
    {
        Record.Coins = 50_000;
        game.Click("Play", "LandingPage");
        var car = Garage.SelectedCar!;
        game.Click("Tab Paint");
        game.Click("Color 4");
        // Buying takes two steps: the item's own button, then the confirmation.
        game.Click("Buy", "BuyItem");
        game.Click("Buy", "ConfirmPurchase");
        // The expected colour is read from the garage preview by the same index as the clicked
        // button, 4.
        var paint = game.Main.Garage.Stage.Previews[car.intID].PaintColor(4);

        game.Click("Race", "Customize");
        game.Click("World 0");
        game.Click("Play", "Mode One Way");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");

        // The roof is the highest painted surface of the body: it takes the paint with the rest.
        var body = Run.player!.GetComponentInChildren<CarCustomizations>()!;
        MeshRenderer? roof = null;
        var top = float.MinValue;
        foreach (var part in body.GetComponentsInChildren<MeshRenderer>())
        {
            // Glass, tail lights and anything under a sticker set are not body paint and could
            // otherwise win as the highest part.
            if (part.GameObject.Name is "Glass" or "TailLights" || part.GetComponentInParent<StickerSet>() is not null)
            {
                continue;
            }
            // Top of the part's own bounds raised by its local offset. For example, a top of 0.5
            // at an offset of 0.8 gives 1.3.
            var height = part.LocalBounds.Max.Y + part.Transform.LocalPosition.Y;
            if (height > top)
            {
                top = height;
                roof = part;
            }
        }
        // The highest part must be the very renderer that carries the paint, so the colour check
        // below covers the roof too.
        Assert.Same(body.paint, roof);
        Assert.Equal(paint, body.paint!.Material!.GetColor(Material.ColorProperty));
    }
}
