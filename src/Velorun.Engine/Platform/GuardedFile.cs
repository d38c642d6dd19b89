namespace Velorun.Engine;

/// <summary>
/// Reading and writing a player's file safely: only a regular file is read or replaced (a folder, pipe, socket or
/// device is left alone), a read stops at a size cap whatever the file reports, and a write goes to a temporary
/// file, to disk, then over the file in one rename, with the old copy kept as the backup. A symbolic link is
/// written through: its target is replaced, the link stays.
/// </summary>
public static class GuardedFile
{
    /// <summary>Reads the file when it is a regular one of at most <paramref name="maxBytes"/>; otherwise says why not.</summary>
    /// <returns>The bytes, or null with <paramref name="problem"/> set (empty when the file is simply missing).</returns>
    public static byte[]? Read(string path, long maxBytes, out string problem)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            problem = "";
            return null;
        }
        if (kind != FileKind.Regular)
        {
            problem = "it is " + FileKinds.Describe(kind) + ", not a regular file";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    problem = "it is larger than " + (maxBytes >> 20) + " MiB";
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
            problem = "";
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The first <paramref name="count"/> bytes of a regular file (all of a shorter one), or null with why not.</summary>
    public static byte[]? ReadStart(string path, int count, out string problem)
    {
        var kind = FileKinds.Of(path);
        if (kind != FileKind.Regular)
        {
            problem = "it is " + FileKinds.Describe(kind) + ", not a regular file";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[count];
            var read = stream.ReadAtLeast(buffer, count, throwOnEndOfStream: false);
            problem = "";
            return buffer[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Replaces the file's contents atomically. With <paramref name="keepBackup"/> the replaced copy becomes
    /// <c>path.bak</c>. Throws <see cref="IOException"/> when the path is not a regular file (or missing).
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        var target = RealPath(path);
        var kind = FileKinds.Of(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            // The reason first: a notice that shortens the text keeps it.
            throw new IOException("not a regular file but " + FileKinds.Describe(kind) + ", left alone: " + target);
        }
        var folder = Path.GetDirectoryName(target)!;
        var temp = target + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            ClearLeftover(temp);
            // Created anew, never opened through whatever is at the name: a link planted there is not followed.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (kind == FileKind.Regular && keepBackup && FileKinds.Of(target + ".bak") is FileKind.Missing or FileKind.Regular)
            {
                // The old file becomes the backup, then the new one is renamed into place: the name never points
                // at a partial file.
                File.Replace(temp, target, target + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, target, overwrite: true);
            }
            // The rename itself reaches the disk only with the folder (Windows flushes it with the file).
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                FolderHandle.Flush(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is not TempInTheWay)
            {
                TryDelete(temp);
            }
            throw;
        }
    }

    // A temporary file left by a run that was killed, or a link put there, is removed (a link, not its target);
    // anything else at the name is left alone and the save refused.
    private static void ClearLeftover(string temp)
    {
        var info = new FileInfo(temp);
        if (info.LinkTarget is not null)
        {
            File.Delete(temp);
            return;
        }
        var kind = FileKinds.Of(temp);
        if (kind == FileKind.Regular)
        {
            File.Delete(temp);
        }
        else if (kind != FileKind.Missing)
        {
            throw new TempInTheWay("the temporary file is in the way, being " + FileKinds.Describe(kind) + ": " + temp);
        }
    }

    private sealed class TempInTheWay(string message) : IOException(message);

    /// <summary>Writes a copy of <paramref name="bytes"/> beside the file, named with the time; returns its path or null.</summary>
    public static string? KeepAside(string path, byte[] bytes, string why)
    {
        var aside = RealPath(path) + "." + why + "-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep a copy of " + path + " as " + aside + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Renames a regular file that could not be read aside, so no save replaces it; returns the new path or null.</summary>
    public static string? MoveAside(string path, string why)
    {
        var real = RealPath(path);
        if (FileKinds.Of(real) != FileKind.Regular)
        {
            return null;
        }
        var aside = real + "." + why + "-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(real, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not move " + real + " aside: " + e.Message);
            return null;
        }
    }

    /// <summary>The file a path finally names, through any symbolic links.</summary>
    public static string RealPath(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            return path;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove " + path + ": " + e.Message);
        }
    }
}
