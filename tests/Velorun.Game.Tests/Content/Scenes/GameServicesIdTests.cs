/*
 * Checks that the achievement and leaderboard ids the game reports are among those its own views
 * list. A fake client replaces the real game services before the scene is built and records what
 * is sent. The test then triggers the reports, one by choosing the final multiplayer bet and the
 * rest by computing results for three modes, and compares the recorded ids with the views.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Game.Tests.UI;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class GameServicesIdTests : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can put the shared static client back for other tests.
    /// </summary>
    private readonly IGameServicesClient before = GameServices.Client;
    private readonly FakeGameServices services = new();
    private readonly MainSceneDriver game;

    public GameServicesIdTests()
    {
        GameStatics.ResetStaticsForTests();
        GameServices.Client = services;
        game = new MainSceneDriver();
    }

    public void Dispose()
    {
        game.Dispose();
        GameServices.Client = before;
    }

    [Fact]
    public void Every_achievement_and_score_a_caller_reports_is_one_the_views_list()
    {
        // The multiplayer map's final challenge, chosen as a player does.
        PlayerDataPersistant.Instance.Coins = 1_000_000;
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        // The last cards lie beyond the scroll view's edge: the keys bring it into view.
        game.Tap(KeyCode.Tab);
        // One press per card: focus starts at bet 0, so this many steps right end on the final
        // challenge.
        for (var i = 0; i < MapPageMult.FINAL_CHALLENGE_BET; i++)
        {
            game.Tap(KeyCode.RightArrow);
        }
        Assert.Same(MainSceneDriver.Showing("Play", "Bet " + MapPageMult.FINAL_CHALLENGE_BET), EventSystem.Current!.FocusedWidget);
        game.Click("Play", "Bet " + MapPageMult.FINAL_CHALLENGE_BET);
        // The results of runs that earn the other two, and post the three modes' best scores.
        var results = game.Main.Screens.Results;
        var page = game.Main.Screens.InGame;
        // Each row sets mode, seconds in the wrong lane and distance directly, so no race has to
        // be driven.
        foreach (var (mode, wrongLane, distance) in new[] { (GameMode.Double, 31f, 900), (GameMode.TimeTrial, 0f, 5200), (GameMode.Single, 0f, 800) })
        {
            GameCore.Instance!.gameMode = mode;
            page.timeWrongLane = wrongLane;
            page.interfaceDistance = distance;
            results.ComputeProgress();
        }

        var views = game.Main.Extras.Views;
        // Assert.All passes on an empty list, so the count of three proves that the reports were
        // made.
        Assert.Equal(3, services.Progress.Select(p => p.Id).Distinct().Count());
        Assert.All(services.Progress, p => Assert.Contains(p.Id, views.achievementsView!.achievementIds));
        Assert.Equal(3, services.Scores.Select(s => s.Board).Distinct().Count());
        Assert.All(services.Scores, s => Assert.Contains(s.Board, views.leaderboardView!.leaderboardIds));
    }
}
