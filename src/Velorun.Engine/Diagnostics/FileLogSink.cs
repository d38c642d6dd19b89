using System.Globalization;

namespace Velorun.Engine;

/// <summary>
/// Writes the session's log to a file, each line with its date and time. The file left by the session before is
/// first moved to <c>previousPath</c>, so one session's trouble is still there after the next start. A log that
/// cannot be written (a full disk, a removed folder, a pipe or folder at the path) never stops the game: the file
/// is given up, <see cref="Trouble"/> says why and the lines go on to the other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? writer;

    /// <summary>Opens the log; when it cannot be opened the sink writes nothing and <see cref="Trouble"/> says why.</summary>
    public FileLogSink(string path, string previousPath)
    {
        FilePath = path;
        try
        {
            // Never opened unless it is a regular file: opening a FIFO would wait for a reader, for ever.
            var kind = FileKinds.Of(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                throw new IOException(path + " is " + FileKinds.Describe(kind) + ", not a regular file");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            KeepPrevious(path, previousPath);
            // Appending: when the old file could not be moved, its lines stay above this session's.
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUp(e.Message);
        }
    }

    /// <summary>Why the log file was given up in this process, or null while every log file works.</summary>
    public static string? Trouble { get; private set; }

    public string FilePath { get; }

    /// <summary>False once the file was given up.</summary>
    public bool IsWriting => writer is not null;

    public void Write(LogLevel level, string message)
    {
        if (writer is null)
        {
            return;
        }
        try
        {
            writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + StderrLogSink.Prefix(level) + message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            GiveUp(e.Message);
        }
    }

    public void Dispose()
    {
        var w = writer;
        writer = null;
        Close(w);
    }

    private void GiveUp(string why)
    {
        var w = writer;
        writer = null;
        Close(w);
        var reason = "the log " + FilePath + " cannot be written (" + why + ")";
        Trouble ??= reason;
        try
        {
            Console.Error.WriteLine("Velorun: " + reason + "; the game goes on without it.");
        }
        catch (IOException)
        {
            // No stderr either: nothing more to tell.
        }
    }

    // A writer whose last bytes cannot reach the disk throws again when closed; the file is given up anyway.
    private static void Close(StreamWriter? w)
    {
        try
        {
            w?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void KeepPrevious(string path, string previousPath)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0 && FileKinds.Of(previousPath) is FileKind.Missing or FileKind.Regular)
            {
                File.Move(path, previousPath, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Velorun: could not keep the previous log as " + previousPath + ": " + e.Message);
        }
    }
}
