namespace Velorun.Engine;

public enum LogLevel
{
    /// <summary>Developer chatter: kept by test sinks, never written to the player's log or the console.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    /// <summary>The lowest level this sink keeps; lines below it are not sent to it.</summary>
    LogLevel Minimum => LogLevel.Info;

    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log: information, warnings and errors, to every attached sink. Texts pass through unchanged.
/// Counts per level are kept for reports.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    private static LogLevel lowest = LogLevel.Error + 1;

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
            FindLowest();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            FindLowest();
        }
    }

    public static void ResetCounts()
    {
        ErrorCount = 0;
        WarningCount = 0;
    }

    /// <summary>True when some sink keeps lines of this level, so a caller can skip building one nobody reads.</summary>
    public static bool IsKept(LogLevel level) => level >= lowest;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception thrown by a component's code; the frame carries on.</summary>
    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, (context is null ? "" : "[" + context.GetType().Name + " on '" + context.Name + "'] ") + e);

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        if (level < lowest)
        {
            return;
        }
        lock (Gate)
        {
            for (var i = 0; i < Sinks.Count; i++)
            {
                if (level < Sinks[i].Minimum)
                {
                    continue;
                }
                try
                {
                    Sinks[i].Write(level, message);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A log that cannot be written (stderr closed, a disk full) must never end the game.
                }
            }
        }
    }

    private static void FindLowest()
    {
        lowest = LogLevel.Error + 1;
        foreach (var sink in Sinks)
        {
            if (sink.Minimum < lowest)
            {
                lowest = sink.Minimum;
            }
        }
    }
}

/// <summary>Keeps log lines in memory, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    /// <summary>
    /// Evaluated on each enumeration, so it reflects the lines held at that moment, not when the
    /// property was read.
    /// </summary>
    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public LogLevel Minimum => LogLevel.Debug;

    public bool Contains(string text) => lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Clear() => lines.Clear();
}

/// <summary>Writes lines to the standard error stream.</summary>
public sealed class StderrLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public LogLevel Minimum => minimum;

    public void Write(LogLevel level, string message)
    {
        if (level >= minimum)
        {
            Console.Error.WriteLine(Prefix(level) + message);
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Debug => "[debug] ",
        _ => "[info] ",
    };
}
