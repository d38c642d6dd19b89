/*
 * Checks the leaderboard and achievement screens against a local services client. ViewsScene puts
 * its own client into the static GameServices.Client, builds the views and gives the old client
 * back on disposal. A test signs in, reports scores or progress, asks the client to show a screen
 * and steps one frame before it reads the labels.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class GameServicesViewsTests
{
    private sealed class ViewsScene : UIScene
    {
        public ViewsScene()
        {
            // The current client is kept before it is replaced, and the views are built only after
            // the new one is in place. The clock is a fixed function, so the dates in the labels
            // are known in advance.
            previous = GameServices.Client;
            Client = new LocalGameServices(null, () => new DateTime(2026, 12, 20, 18, 0, 0));
            GameServices.Client = Client;
            Views = GameServicesViewsBuilder.Build(null,
                new[] { ("single", "SINGLE LANE"), ("double", "DUAL LANE") },
                new[] { ("wrong_lane", "Wrong-way hero"), ("final", "Final challenge") });
            Frames(1);
        }

        private readonly IGameServicesClient previous;

        public LocalGameServices Client { get; }
        public GameServicesViews Views { get; }

        public override void Dispose()
        {
            // The static client is restored first, so that later tests do not report into this
            // scene's client.
            GameServices.Client = previous;
            base.Dispose();
        }
    }

    [Fact]
    public void The_leaderboard_request_opens_the_boards_with_ranked_scores_and_their_dates()
    {
        using var scene = new ViewsScene();
        scene.Client.SignIn(null);
        // The lower score is reported first, so the expected text proves that the board is sorted
        // by score and not by time of reporting.
        scene.Client.ReportScore(1200, "single", null);
        scene.Client.ReportScore(5400, "single", null);
        scene.Client.ShowLeaderboardUI(null);
        scene.Frames(1);

        var view = scene.Views.leaderboardView!;
        Assert.True(view.GameObject.ActiveSelf);
        Assert.False(scene.Views.achievementsView!.GameObject.ActiveSelf);
        var name = scene.Client.PlayerName;
        Assert.Equal($"1. {name}  5,400  2026-12-20\n2. {name}  1,200  2026-12-20", view.boardLabels[0]!.Value);
        // Labels follow the order of the boards given to the builder: "double" is at index 1 and
        // has no scores.
        Assert.Equal(LeaderboardView.EMPTY_BOARD, view.boardLabels[1]!.Value);
    }

    [Fact]
    public void The_achievements_request_shows_each_known_achievement_with_its_progress()
    {
        using var scene = new ViewsScene();
        scene.Client.SignIn(null);
        scene.Client.ReportProgress("wrong_lane", 100.0, null);
        scene.Client.ShowAchievementsUI();
        scene.Frames(1);

        var view = scene.Views.achievementsView!;
        Assert.True(view.GameObject.ActiveSelf);
        // "final" was never reported, yet it is listed as locked with an empty bar. A progress of
        // 100 becomes a bar fill of 1.
        Assert.Equal(new[] { "Unlocked 2026-12-20", "Locked" }, view.statusLabels.Select(l => l!.Value));
        Assert.Equal(new[] { 1f, 0f }, view.progressBars.Select(b => b!.FillAmount));
        view.OnClickBack();
        Assert.False(view.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A DateTime cannot be an attribute argument, so the flag decides whether the test passes a
    /// date or null.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, "Locked")]
    [InlineData(40.0, false, "40%")]
    [InlineData(100.0, true, "Unlocked 2026-01-02")]
    public void An_achievement_reads_locked_its_percentage_or_its_unlock_date(double percent, bool unlocked, string text) =>
        Assert.Equal(text, AchievementsView.Describe(new AchievementProgress("a", percent, unlocked ? new DateTime(2026, 1, 2) : null)));
}
