using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The game's wrapper around the game-services client: sign-in, achievements and leaderboards. Reports made while
/// the player is signed out are dropped.
/// </summary>
public sealed class PlayGameCenterManager
{
    public const string REPEATED_AUTHENTICATE = "Ignoring repeated call to Authenticate().";

    public static string leaderboard_single_lane_leaderboard = "leaderboard_single_lane";
    public static string leaderboard_dual_lane_leaderboard = "leaderboard_dual_lane";
    public static string leaderboard_time_trial_leaderboard = "leaderboard_time_trial";
    public static string achievement_30_sec_of_wrong_lane_driving = "achievement_wrong_lane_30s";
    public static string achievement_reach_5000_meters_in_time_trial = "achievement_time_trial_5000m";
    public static string achievement_play_the_final_challenge_mode_race = "achievement_final_challenge";

    private static PlayGameCenterManager? _instance;

    public bool Authenticating;
    public string authproMessage;

    private PlayGameCenterManager()
    {
        authproMessage = "Signing In.";
        Authenticate();
    }

    public static PlayGameCenterManager Instance => _instance ??= new PlayGameCenterManager();

    public bool Authenticated => GameServices.Client.IsSignedIn;

    /// <summary>The leaderboard of a mode's best scores, or null for modes without one.</summary>
    public static string? LeaderboardOf(int mode) => mode switch
    {
        0 => leaderboard_single_lane_leaderboard,
        1 => leaderboard_dual_lane_leaderboard,
        2 => leaderboard_time_trial_leaderboard,
        _ => null,
    };

    public void Authenticate()
    {
        if (Authenticated || Authenticating)
        {
            Log.Warning(REPEATED_AUTHENTICATE);
            return;
        }
        Authenticating = true;
        // A failed sign-in lets a later call try again.
        GameServices.Client.SignIn(signedIn => Authenticating = signedIn);
    }

    public void UnlockAchievement(string achId, double progress)
    {
        // A demonstration race, or a run watched again, earns nothing.
        if (Authenticated && !AttractMode.IsRunning && !Replays.ReplayWatch.IsWatching)
        {
            GameServices.Client.ReportProgress(achId, progress, null);
        }
    }

    public void PostToLeaderboard(long score, string leaderboardID)
    {
        if (Authenticated && !AttractMode.IsRunning && !Replays.ReplayWatch.IsWatching)
        {
            GameServices.Client.ReportScore(score, leaderboardID, LogPosted);
        }
    }

    public void ShowAchievementsUI()
    {
        if (Authenticated)
        {
            GameServices.Client.ShowAchievementsUI();
            return;
        }
        Authenticate();
    }

    public void ShowLeaderboardUI()
    {
        if (!Authenticated)
        {
            Authenticate();
            return;
        }
        // The local client shows its boards in the game, so the button opens them.
        GameServices.Client.ShowLeaderboardUI(null);
    }

    public void ResetAchievements()
    {
    }

    /// <summary>Forgets the instance, so the next use signs in again (a new game-services client).</summary>
    public static void Reset() => _instance = null;

    private static void LogPosted(bool success) => Log.Debug("Posted ? " + (success ? "True" : "False"));
}
