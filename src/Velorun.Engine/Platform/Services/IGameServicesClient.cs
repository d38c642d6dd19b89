namespace Velorun.Engine;

/// <summary>Sign-in, achievements and leaderboards of the platform's game services.</summary>
public interface IGameServicesClient
{
    bool IsSignedIn { get; }

    string PlayerName { get; }

    /// <summary>Signs the local player in; the callback receives whether it worked.</summary>
    void SignIn(Action<bool>? completed);

    /// <summary>Reports progress 0 to 100 of an achievement; 100 unlocks it.</summary>
    void ReportProgress(string achievementId, double progress, Action<bool>? completed);

    /// <summary>Posts a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool>? completed);

    IReadOnlyList<AchievementProgress> Achievements { get; }

    /// <summary>The best scores of a leaderboard, highest first.</summary>
    IReadOnlyList<LeaderboardEntry> TopScores(string leaderboardId);

    /// <summary>Asks the game to show the achievements or a leaderboard (null: all boards).</summary>
    void ShowAchievementsUI();

    void ShowLeaderboardUI(string? leaderboardId);

    /// <summary>Raised when a view is asked for; the front end shows it.</summary>
    event Action<GameServicesView, string?>? ViewRequested;
}

public enum GameServicesView
{
    Achievements,
    Leaderboard,
}

public sealed record AchievementProgress(string Id, double Percent, DateTime? UnlockedAt);

public sealed record LeaderboardEntry(string Player, long Score, DateTime Date);
