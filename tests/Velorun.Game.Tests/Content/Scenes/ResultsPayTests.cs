/*
 * Plays one race from the landing screen to the results by clicks alone, then compares three
 * figures: the total in the results' text, the total held by the results page and the growth of
 * the player's coin balance. The waits between clicks matter, since a button can be found only
 * once its screen is up.
 */
using System.Globalization;
using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>A race clicked from the landing screen to the results: the total the results show is what the balance gains.</summary>
public sealed class ResultsPayTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_balance_grows_by_the_total_paid_the_results_show_distance_included()
    {
        var record = PlayerDataPersistant.Instance;
        game.Click("Play", "LandingPage");
        game.Click("Race", "Customize");
        game.Click("World 0");
        game.Click("Play", "Mode One Way");
        Assert.True(game.Until(() => MainSceneDriver.Find("Play", "PreRun") is not null, 10f), "the pre-race screen shows");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
        game.Frames(600);
        // Read while still racing, after the drive and before the run ends, so the difference
        // taken later holds what the end of the run pays.
        var before = record.Coins;

        GamePlay.Instance!.CarHealth = 0;
        Assert.True(game.Until(() => MainSceneDriver.Find("NoThanks") is not null, 5f), "the continue offer shows");
        game.Click("NoThanks");
        game.Frames(90);

        var results = game.Main.Screens.Results;
        // The text carries group separators, so "1,250" must parse to 1250 whatever the machine's
        // culture is.
        var shown = int.Parse(results.totalCurrencyWonText!.Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.Equal(results.totalCurrency, shown);
        // Strictly more than the coins picked up; equality would mean the distance driven paid
        // nothing.
        Assert.True(shown > GamePlay.Instance.CoinsCollected, "the distance row pays too");
        Assert.Equal(before + shown, record.Coins);
        Assert.Empty(game.LogLines.Errors);
    }
}
