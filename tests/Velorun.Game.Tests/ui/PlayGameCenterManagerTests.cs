/*
 * Checks how the game services manager behaves around sign-in, with FakeGameServices recording
 * whatever reaches the client.
 */
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class PlayGameCenterManagerTests
{
    [Fact]
    public void A_second_sign_in_request_is_ignored_with_a_warning()
    {
        using var scene = new ScreenTestScene();
        var services = PlayGameCenterManager.Instance;
        Assert.True(services.Authenticated);

        services.Authenticate();

        Assert.Contains(PlayGameCenterManager.REPEATED_AUTHENTICATE, scene.Race.LogLines.Warnings);
    }

    [Fact]
    public void Signed_out_reports_are_dropped_silently_and_the_views_ask_for_sign_in()
    {
        using var scene = new ScreenTestScene();
        scene.Services.SignInWorks = false;
        // The scene has already signed in by now. Refusing sign-in first and then resetting makes
        // the next Instance start signed out.
        PlayGameCenterManager.Reset();
        var services = PlayGameCenterManager.Instance;
        scene.Race.LogLines.Clear();

        services.PostToLeaderboard(500, PlayGameCenterManager.leaderboard_single_lane_leaderboard);
        services.UnlockAchievement(PlayGameCenterManager.achievement_play_the_final_challenge_mode_race, 100.0);
        // The fake records reports even when signed out, so empty lists prove that the manager
        // held them back.
        Assert.Empty(scene.Services.Scores);
        Assert.Empty(scene.Services.Progress);
        Assert.Empty(scene.Race.LogLines.Lines);

        scene.Services.SignInWorks = true;
        // Asking for a view triggers a new sign-in, which now succeeds, so the same score report
        // goes through afterwards.
        services.ShowAchievementsUI();
        Assert.True(services.Authenticated);
        services.PostToLeaderboard(500, PlayGameCenterManager.leaderboard_single_lane_leaderboard);
        Assert.Single(scene.Services.Scores);
        Assert.True(scene.Race.LogLines.Contains("Posted ? True"));
    }
}
