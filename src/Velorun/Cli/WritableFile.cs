using Velorun.Engine;

namespace Velorun.Cli;

/// <summary>Whether a file the run will write at its end can be written, checked before the run starts.</summary>
public static class WritableFile
{
    /// <summary>
    /// Null when <paramref name="path"/> (already full) can be written; otherwise why not, naming the switch. Only
    /// a regular file (or none yet) is accepted, told apart without opening it, as opening a pipe would wait for a
    /// reader. Nothing is left behind: a missing folder is not made, its nearest existing parent is tried instead.
    /// </summary>
    public static string? Problem(string name, string? path)
    {
        if (path is null)
        {
            return null;
        }
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Directory)
        {
            return name + " " + path + " is a folder; give a file path.";
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            return name + " " + path + " is " + FileKinds.Describe(kind) + ", not a regular file.";
        }
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
        {
            return name + " " + path + " has no folder.";
        }
        var existing = NearestExisting(folder);
        if (existing is null || FileKinds.Of(existing) != FileKind.Directory)
        {
            return name + " cannot write " + path + ": " + (existing ?? folder) + " is not a folder.";
        }
        try
        {
            var probe = Path.Combine(existing, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (kind == FileKind.Regular)
            {
                using (new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return name + " cannot write " + path + ": " + e.Message;
        }
    }

    // The folder itself when it exists, else the closest parent that does; a file on the way is returned as it is.
    private static string? NearestExisting(string folder)
    {
        for (var f = folder; !string.IsNullOrEmpty(f); f = Path.GetDirectoryName(f))
        {
            if (FileKinds.Of(f) != FileKind.Missing)
            {
                return f;
            }
        }
        return null;
    }
}
