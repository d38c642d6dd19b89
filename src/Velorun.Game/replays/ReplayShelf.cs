using System.Globalization;
using Velorun.Engine;

namespace Velorun.Replays;

/// <summary>
/// The profile's replays folder: each finished run is written there atomically, and the rotation keeps the newest
/// <see cref="Kept"/> plus the best run of every kind (<see cref="BestRuns"/>), which it never deletes.
/// </summary>
public static class ReplayShelf
{
    public const int Kept = 20;

    /// <summary>The file name ending of a replay the player saved: the rotation leaves it alone.</summary>
    public const string SavedExtension = ".saved" + ReplayFile.Extension;

    public static bool IsSaved(string path) => path.EndsWith(SavedExtension, StringComparison.Ordinal);

    /// <summary>Takes a replay out of the rotation; returns its new path, or null (and logs why) when it could not be.</summary>
    public static string? Save(string path)
    {
        if (IsSaved(path))
        {
            return path;
        }
        var saved = path[..^ReplayFile.Extension.Length] + SavedExtension;
        try
        {
            File.Move(path, saved);
            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replay could not be saved: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the replay and rotates the folder; returns the file written, or null (and logs why) when it could not be.</summary>
    public static string? Put(string folder, ReplayFile replay, DateTime now)
    {
        try
        {
            if (Problem(folder) is { } problem)
            {
                Log.Warning("The replay is not kept: " + problem + ".");
                return null;
            }
            Directory.CreateDirectory(folder);
            var h = replay.Header;
            var stem = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + h.mode + "-w" + h.world + "-c" + h.car;
            var path = Path.Combine(folder, stem + ReplayFile.Extension);
            for (var n = 2; File.Exists(path) || Directory.Exists(path); n++)
            {
                path = Path.Combine(folder, stem + "-" + n + ReplayFile.Extension);
            }
            GuardedFile.Write(path, replay.ToBytes(), keepBackup: false);
            Rotate(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replay could not be written: " + e.Message);
            return null;
        }
    }

    // A folder planted as a link, or something else at its name, is left alone.
    private static string? Problem(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is not null || (info.Exists && info.Attributes.HasFlag(FileAttributes.ReparsePoint)))
        {
            return folder + " is a link";
        }
        var kind = FileKinds.Of(folder);
        return kind is FileKind.Missing or FileKind.Directory ? null : folder + " is " + FileKinds.Describe(kind);
    }

    /// <summary>The replays kept in the folder that read whole, saved ones too, in no set order; the rest (and links) are passed over.</summary>
    public static List<(string Path, ReplayFile Replay)> Read(string folder)
    {
        var replays = new List<(string Path, ReplayFile Replay)>();
        if (!Directory.Exists(folder) || Problem(folder) is not null)
        {
            return replays;
        }
        foreach (var path in Directory.GetFiles(folder, "*" + ReplayFile.Extension))
        {
            if (new FileInfo(path).LinkTarget is null && FileKinds.Of(path) == FileKind.Regular
                && GuardedFile.Read(path, ReplayFile.MaxBytes, out _) is { } bytes
                && ReplayFile.Parse(bytes, out _) is { } replay)
            {
                replays.Add((path, replay));
            }
        }
        return replays;
    }

    /// <summary>
    /// Deletes the replays past the newest <see cref="Kept"/>, sparing the best of each kind; saved replays and files it
    /// cannot read stay, and are not counted.
    /// </summary>
    public static void Rotate(string folder)
    {
        var replays = new List<(string Path, ReplayHeader Header)>();
        foreach (var (path, replay) in Read(folder))
        {
            if (!IsSaved(path))
            {
                replays.Add((path, replay.Header));
            }
        }
        // Names start with the time they were written, so the newest sort last.
        replays.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(a.Path), Path.GetFileName(b.Path)));
        var keep = new HashSet<string>(StringComparer.Ordinal);
        for (var i = Math.Max(0, replays.Count - Kept); i < replays.Count; i++)
        {
            keep.Add(replays[i].Path);
        }
        var best = new Dictionary<(string, int), (string Path, ReplayHeader Header)>();
        foreach (var (path, header) in replays)
        {
            var kind = BestRuns.Kind(header);
            if (!best.TryGetValue(kind, out var held) || BestRuns.Beats(header, held.Header))
            {
                best[kind] = (path, header);
            }
        }
        foreach (var (path, _) in best.Values)
        {
            keep.Add(path);
        }
        foreach (var (path, _) in replays)
        {
            if (!keep.Contains(path))
            {
                File.Delete(path);
            }
        }
    }
}
