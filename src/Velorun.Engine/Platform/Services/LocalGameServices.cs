using System.Text.Json;

namespace Velorun.Engine;

/// <summary>
/// Game services kept on this machine: the desktop user is the signed-in player, achievements and the top scores of
/// each leaderboard live in a JSON file in the profile, written atomically with the previous copy kept as a backup.
/// The file follows the preference file's rules: only a regular file is used, and one that cannot be read whole is
/// kept aside and the backup tried.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    /// <summary>Entries kept per leaderboard.</summary>
    public const int TopCount = 10;

    // Far above any real table; a bigger file is damage.
    private const long MaxFileBytes = 16L << 20;

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly string? path;
    private readonly Dictionary<string, AchievementProgress> achievements = new(StringComparer.Ordinal);
    /// <summary>
    /// Each list is kept highest score first and no longer than TopCount, both after loading and
    /// after every report.
    /// </summary>
    private readonly Dictionary<string, List<LeaderboardEntry>> boards = new(StringComparer.Ordinal);
    private readonly Func<DateTime> now;
    /// <summary>
    /// Set by Load when something other than a regular file sits at the path. It is not cleared, so
    /// this instance never writes there.
    /// </summary>
    private bool refused;
    /// <summary>
    /// Set once an undecodable main file has been kept aside, cleared by the first write that
    /// succeeds.
    /// </summary>
    private bool mainUnusable;

    /// <summary>A store in <paramref name="filePath"/>, or in memory only when null.</summary>
    public LocalGameServices(string? filePath, Func<DateTime>? clock = null)
    {
        path = filePath;
        now = clock ?? (() => DateTime.Now);
        PlayerName = Environment.UserName is { Length: > 0 } user ? user : "Player";
        Load();
    }

    /// <summary>
    /// Not stored in the file, so each new instance starts signed out even when scores were loaded.
    /// </summary>
    public bool IsSignedIn { get; private set; }

    public string PlayerName { get; }

    /// <summary>
    /// Builds a new list sorted by id on each read, so a caller's copy does not change with later
    /// reports.
    /// </summary>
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
        // Progress only rises: 40 reported after 60 changes nothing and saves nothing, yet the
        // callback still gets true.
        if (old is null || percent > old.Percent)
        {
            // An unlock time already recorded is kept. With 60 stored and no time, a report of 150
            // is clamped to 100 and stamped now.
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
        // Equal scores put the earlier date first, since List.Sort alone does not keep the order
        // of ties: 50, 80, 50 becomes 80, the older 50, the newer 50.
        list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
        if (list.Count > TopCount)
        {
            // The entry dropped may be the one just added, for instance when it ties with the
            // tenth but is newer; the report still counts as accepted.
            list.RemoveRange(TopCount, list.Count - TopCount);
        }
        Save();
        completed?.Invoke(true);
    }

    public IReadOnlyList<LeaderboardEntry> TopScores(string leaderboardId) =>
        boards.TryGetValue(leaderboardId, out var list) ? list.ToList() : Array.Empty<LeaderboardEntry>();

    public void ShowAchievementsUI() => ViewRequested?.Invoke(GameServicesView.Achievements, null);

    public void ShowLeaderboardUI(string? leaderboardId) => ViewRequested?.Invoke(GameServicesView.Leaderboard, leaderboardId);

    /// <summary>
    /// The shape of the JSON file. Property names are its keys: after a rename, older files would
    /// load without error but with that part empty.
    /// </summary>
    private sealed class Stored
    {
        public List<AchievementProgress> Achievements { get; set; } = new();
        public Dictionary<string, List<LeaderboardEntry>> Leaderboards { get; set; } = new();
    }

    // Any failure while loading (decoding, null entries, wrong types) makes the file unreadable: it is kept aside,
    // the backup is tried, and the player starts with what could be read.
    private void Load()
    {
        if (path is null)
        {
            return;
        }
        var kind = FileKinds.Of(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            refused = true;
            Log.Error("Game services: " + path + " is " + FileKinds.Describe(kind) + ", not a regular file; it is left alone and scores are not saved.");
        }
        if (kind != FileKind.Regular || !TryLoad(path, keepAside: true))
        {
            if (FileKinds.Of(path + ".bak") == FileKind.Regular && TryLoad(path + ".bak", keepAside: false))
            {
                Log.Warning("Game services: scores and achievements restored from the previous copy " + path + ".bak.");
                // Written back at once: left damaged, the file would be kept aside again at every start.
                // The good previous copy stays the backup until a save of the player's own replaces it.
                if (!refused)
                {
                    Write(keepBackup: false);
                }
            }
        }
    }

    private bool TryLoad(string file, bool keepAside)
    {
        var bytes = GuardedFile.Read(file, MaxFileBytes, out var problem);
        if (bytes is null)
        {
            Log.Warning("Game services: could not read " + file + " (" + problem + ").");
            // No bytes were obtained to write a copy from, so the file itself is moved.
            if (keepAside && problem.Length > 0 && GuardedFile.MoveAside(file, "unreadable") is { } moved)
            {
                Log.Warning("Game services: the unreadable file was moved to " + moved + ".");
            }
            return false;
        }
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                throw new JsonException("it holds bytes that are not UTF-8 text");
            }
            var stored = JsonSerializer.Deserialize<Stored>(bytes) ?? throw new JsonException("the file holds null");
            // Everything is checked in local tables first, so a failure halfway leaves the fields
            // untouched for the backup attempt.
            var loadedAchievements = new Dictionary<string, AchievementProgress>(StringComparer.Ordinal);
            foreach (var a in stored.Achievements ?? throw new JsonException("no achievement list"))
            {
                // One bad entry rejects the whole file. The finite check matters because a number
                // such as 1e999 parses to infinity.
                if (a?.Id is null || !double.IsFinite(a.Percent))
                {
                    throw new JsonException("an achievement entry is null or has no usable id or progress");
                }
                loadedAchievements[a.Id] = a with { Percent = Math.Clamp(a.Percent, 0.0, 100.0) };
            }
            var loadedBoards = new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
            foreach (var (id, list) in stored.Leaderboards ?? throw new JsonException("no leaderboard table"))
            {
                if (list is null || list.Any(e => e?.Player is null))
                {
                    throw new JsonException("leaderboard " + id + " holds a null entry");
                }
                // The stored order and length are not relied on: a list of 12 comes out sorted and
                // cut to the best 10.
                loadedBoards[id] = list.OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(TopCount).ToList();
            }
            achievements.Clear();
            boards.Clear();
            foreach (var (id, a) in loadedAchievements)
            {
                achievements[id] = a;
            }
            foreach (var (id, list) in loadedBoards)
            {
                boards[id] = list;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Game services: could not read " + file + " (" + e.Message + "); starting with no scores.");
            if (keepAside && GuardedFile.KeepAside(file, bytes, "unreadable") is { } aside)
            {
                Log.Warning("Game services: the unreadable file was kept as " + aside + ".");
                // The first save must not turn the unreadable file into the backup over a good one.
                mainUnusable = true;
            }
            return false;
        }
    }

    private void Save()
    {
        if (Write(keepBackup: !mainUnusable))
        {
            mainUnusable = false;
        }
    }

    private bool Write(bool keepBackup)
    {
        if (path is null)
        {
            return false;
        }
        try
        {
            if (refused)
            {
                throw new IOException("not a regular file, left alone: " + path);
            }
            var stored = new Stored { Achievements = achievements.Values.ToList(), Leaderboards = boards };
            GuardedFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(stored, WriteOptions), keepBackup);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Game services: could not save " + path + ": " + e.Message);
            return false;
        }
    }
}
