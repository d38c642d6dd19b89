namespace Velorun.Cli;

/// <summary>Whether a file the run will write at its end can be written, checked before the run starts.</summary>
public static class WritableFile
{
    /// <summary>
    /// Null when <paramref name="path"/> (already full) can be written; otherwise why not, naming the switch. The
    /// folder is made if missing, as the write would make it, and a probe file is written in it and removed.
    /// </summary>
    public static string? Problem(string name, string? path)
    {
        if (path is null)
        {
            return null;
        }
        if (Directory.Exists(path))
        {
            return name + " " + path + " is a folder; give a file path.";
        }
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder))
        {
            return name + " " + path + " has no folder.";
        }
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            if (File.Exists(path))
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
}
