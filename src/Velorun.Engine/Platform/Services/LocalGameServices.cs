using System.Text.Json;

namespace Velorun.Engine;

/// <summary>
/// Game services kept on this machine: the desktop user is the signed-in player, achievements and the top scores of
/// each leaderboard live in a JSON file in the user's data folder, written atomically.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    /// <summary>Entries kept per leaderboard.</summary>
    public const int TopCount = 10;

    private readonly string? path;
    private readonly Dictionary<string, AchievementProgress> achievements = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<LeaderboardEntry>> boards = new(StringComparer.Ordinal);
    private readonly Func<DateTime> now;

    /// <summary>A store in <paramref name="filePath"/>, or in memory only when null.</summary>
    public LocalGameServices(string? filePath, Func<DateTime>? clock = null)
    {
        path = filePath;
        now = clock ?? (() => DateTime.Now);
        PlayerName = Environment.UserName is { Length: > 0 } user ? user : "Player";
        Load();
    }

    public bool IsSignedIn { get; private set; }

    public string PlayerName { get; }

    public IReadOnlyList<AchievementProgress> Achievements => achievements.Values.OrderBy(a => a.Id, StringComparer.Ordinal).ToList();

    public event Action<GameServicesView, string?>? ViewRequested;

    public void SignIn(Action<bool>? completed)
    {
        IsSignedIn = true;
        completed?.Invoke(true);
    }

    public void ReportProgress(string achievementId, double progress, Action<bool>? completed)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(achievementId))
        {
            completed?.Invoke(false);
            return;
        }
        var percent = Math.Clamp(progress, 0.0, 100.0);
        achievements.TryGetValue(achievementId, out var old);
        if (old is null || percent > old.Percent)
        {
            var unlocked = old?.UnlockedAt ?? (percent >= 100.0 ? now() : null);
            achievements[achievementId] = new AchievementProgress(achievementId, percent, unlocked);
            Save();
        }
        completed?.Invoke(true);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? completed)
    {
        if (!IsSignedIn || string.IsNullOrEmpty(leaderboardId))
        {
            completed?.Invoke(false);
            return;
        }
        if (!boards.TryGetValue(leaderboardId, out var list))
        {
            list = new List<LeaderboardEntry>();
            boards[leaderboardId] = list;
        }
        list.Add(new LeaderboardEntry(PlayerName, score, now()));
        list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
        if (list.Count > TopCount)
        {
            list.RemoveRange(TopCount, list.Count - TopCount);
        }
        Save();
        completed?.Invoke(true);
    }

    public IReadOnlyList<LeaderboardEntry> TopScores(string leaderboardId) =>
        boards.TryGetValue(leaderboardId, out var list) ? list.ToList() : Array.Empty<LeaderboardEntry>();

    public void ShowAchievementsUI() => ViewRequested?.Invoke(GameServicesView.Achievements, null);

    public void ShowLeaderboardUI(string? leaderboardId) => ViewRequested?.Invoke(GameServicesView.Leaderboard, leaderboardId);

    private sealed class Stored
    {
        public List<AchievementProgress> Achievements { get; set; } = new();
        public Dictionary<string, List<LeaderboardEntry>> Leaderboards { get; set; } = new();
    }

    private void Load()
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            foreach (var a in stored?.Achievements ?? new())
            {
                achievements[a.Id] = a;
            }
            foreach (var (id, list) in stored?.Leaderboards ?? new())
            {
                boards[id] = list.Where(e => e is not null).ToList();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Keep the unreadable file aside rather than overwrite it on the next save.
            Log.Warning("Game services: could not read " + path + " (" + e.Message + "); starting with no scores.");
            TryMoveAside(path);
        }
    }

    private static void TryMoveAside(string file)
    {
        try
        {
            File.Move(file, file + ".corrupt", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Game services: could not move the unreadable file aside: " + e.Message);
        }
    }

    private void Save()
    {
        if (path is null)
        {
            return;
        }
        try
        {
            var stored = new Stored { Achievements = achievements.Values.ToList(), Leaderboards = boards };
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, stored, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Game services: could not save " + path + ": " + e.Message);
        }
    }
}
