/*
 * Drives a quick race in each of four modes, quits it from the pause and checks that the coins
 * paid equal the total on the results screen. In one mode the car is wrecked twice and continued
 * first, so the distance spans several stretches. The balance is read just before quitting and
 * compared again after the results and after the garage.
 */
using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>A run the player leaves mid-race ends through the results and pays what they show.</summary>
public sealed class QuitPaysJourneyTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    private GamePlay Run => GamePlay.Instance!;

    private static PlayerDataPersistant Record => PlayerDataPersistant.Instance;

    [Theory]
    [InlineData("ONE WAY", 2)]
    [InlineData("TWO-WAY", 0)]
    [InlineData("TIME TRIAL", 0)]
    [InlineData("FREE RIDE", 0)]
    public void Quit_race_from_the_pause_shows_the_results_of_the_whole_run_and_pays_them(string mode, int continues)
    {
        Record.Coins = 5_000;
        game.Click(mode, "QuickRace");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        game.Frames(300);
        // Only the ONE WAY case enters this loop. The opening balance has to cover both of its
        // continues.
        for (var i = 0; i < continues; i++)
        {
            Run.CarHealth = 0;
            Assert.True(game.Until(() => MainSceneDriver.Find("Continue") is not null, 5f), "the continue offer shows");
            game.Click("Continue");
            Assert.True(Run.GamePlayStarted, "the run goes on after a paid continue");
            game.Frames(240);
        }
        // Read after the continues are paid for, so that the difference later on is the run's pay
        // alone.
        var paidContinues = Record.Coins;
        var distance = (int)Run.player!.Distance;
        Assert.True(distance > 50, "the car went somewhere");

        game.Tap(KeyCode.Escape, 5);
        Assert.Equal(GamePlay.GameplayStates.Paused, Run.GameState);
        game.Click("Quit", "GamePauseButtons");

        var results = game.Main.Screens.Results;
        Assert.True(game.Until(() => MainSceneDriver.Find("Garage", "GameOverPage") is not null, 5f), "the results show");
        Assert.False(results.saveMePanel!.ActiveSelf, "a run the player quits offers no continue");
        game.Frames(90);
        // The label groups its digits, so "1,234" has to be allowed to parse as 1234.
        var shown = int.Parse(results.totalCurrencyWonText!.Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.Equal(results.totalCurrency, shown);
        Assert.True(shown > 0, "the distance driven pays");
        // The car still covers some ground between the reading and the quit, hence the allowance
        // of 200. A lower number would mean that the stretches before a continue were lost.
        Assert.InRange(game.Main.Screens.InGame.interfaceDistance, distance, distance + 200);
        Assert.Equal(paidContinues + shown, Record.Coins);
        Assert.Equal(paidContinues + shown, PlayerPrefs.GetInt(PlayerDataPersistant.COINS_KEY, -1));

        game.Click("Garage", "GameOverPage");
        Assert.True(game.Main.Garage.Page.UICanvas!.ActiveInHierarchy, "the results' garage button leads to the garage");
        // Leaving the results must not pay a second time.
        Assert.Equal(paidContinues + shown, Record.Coins);
        Assert.Empty(game.LogLines.Errors);
    }
}
