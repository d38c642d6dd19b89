using Velorun.Persistence;
using Velorun.Race;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The continues a run offers are that run's own: a new run starts with all of them again.</summary>
public sealed class ContinuesJourneyTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    private GamePlay Run => GamePlay.Instance!;

    private bool Racing() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted;

    // Ends the car's health and waits for the run to end: the continue offer, or the results when none is left.
    private bool CrashOffersContinue()
    {
        Run.CarHealth = 0;
        var shown = game.Until(() => MainSceneDriver.Find("Continue") is not null || MainSceneDriver.Find("Restart", "GameOverPage") is not null, 5f);
        Assert.True(shown, "the run never ended");
        return MainSceneDriver.Find("Continue") is not null;
    }

    // Crashes and continues as often as the run offers, five times.
    private void ContinueFiveTimes(string run)
    {
        for (var i = 0; i < 5; i++)
        {
            Assert.True(CrashOffersContinue(), run + " continue " + (i + 1) + " is offered");
            game.Click("Continue");
            Assert.True(game.Until(Racing, 6f), run + " goes on after continue " + (i + 1));
            game.Frames(30);
        }
    }

    [Fact]
    public void After_a_run_that_used_every_continue_race_again_offers_them_all_again()
    {
        PlayerDataPersistant.Instance.Coins = 50_000;
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "PreRun");
        Assert.True(game.Until(Racing, 20f), "the race starts");
        game.Frames(60);
        ContinueFiveTimes("the first run:");
        Assert.False(CrashOffersContinue(), "a sixth continue is offered");

        game.Click("Restart", "GameOverPage", settle: 1);
        Assert.True(game.Until(() => Racing() && !game.Main.Screens.Results.GameObject.ActiveInHierarchy, 20f), "the next race starts");
        game.Frames(60);
        ContinueFiveTimes("the new run:");
        Assert.Empty(game.LogLines.Errors);
    }
}
