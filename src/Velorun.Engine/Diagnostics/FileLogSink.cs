using System.Globalization;

namespace Velorun.Engine;

/// <summary>
/// Writes the session's log to a file, each line with its date and time. The file left by the session before is
/// first moved to <c>previousPath</c>, so one session's trouble is still there after the next start.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path, string previousPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        KeepPrevious(path, previousPath);
        // Appending: when the old file could not be moved, its lines stay above this session's.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message) =>
        writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + StderrLogSink.Prefix(level) + message);

    public void Dispose() => writer.Dispose();

    private static void KeepPrevious(string path, string previousPath)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0)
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
