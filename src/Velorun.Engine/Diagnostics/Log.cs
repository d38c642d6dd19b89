/*
 * Passes each log message to the attached sinks and counts warnings and errors. The level helpers
 * and Exception all lead to Write, which raises the count and then calls the sinks in the order
 * they were added, on the calling thread. One lock guards the sink list. Two sinks are included:
 * one keeps lines in memory, the other writes to standard error above a minimum level.
 */
namespace Velorun.Engine;

/// <summary>
/// Declared in rising severity; StderrLogSink compares the values, so the order matters.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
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

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            // Duplicates are not filtered: a sink added twice gets each line twice, and RemoveSink
            // takes out one entry at a time.
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            Sinks.Clear();
        }
    }

    public static void ResetCounts()
    {
        ErrorCount = 0;
        WarningCount = 0;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception thrown by a component's code; the frame carries on.</summary>
    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, (context is null ? "" : "[" + context.GetType().Name + " on '" + context.Name + "'] ") + e);

    public static void Write(LogLevel level, string message)
    {
        // Counting does not depend on the sinks, so errors are counted even when none is attached.
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        // Held while the sinks write, so lines from different threads reach them one at a time,
        // and a slow sink delays other threads that log.
        lock (Gate)
        {
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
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

    public bool Contains(string text) => lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public void Clear() => lines.Clear();
}

/// <summary>Writes lines to the standard error stream.</summary>
public sealed class StderrLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        // With a minimum of Warning, Info lines are dropped while Warning and Error pass.
        if (level >= minimum)
        {
            Console.Error.WriteLine(Prefix(level) + message);
        }
    }

    /// <summary>
    /// Shared with FileLogSink, so both outputs label levels alike.
    /// </summary>
    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };
}
