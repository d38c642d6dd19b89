namespace Velorun.Engine;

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
/// Counts per level are kept for reports. A warning or error that comes again word for word (the same fault
/// every frame) reaches the sinks once; <see cref="WriteRepeats"/> adds how often it came.
/// </summary>
public static class Log
{
    // Distinct repeated messages tracked; beyond this they pass through, so memory stays bounded.
    private const int MaxTracked = 512;

    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Repeat> Repeats = new(StringComparer.Ordinal);

    public static int ErrorCount { get; private set; }
    public static int WarningCount { get; private set; }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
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
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        lock (Gate)
        {
            if (level != LogLevel.Info && IsRepeat(level, message))
            {
                return;
            }
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(level, message);
            }
        }
    }

    /// <summary>Writes one line for each message that came again since it was written, with the count, and starts over.</summary>
    public static void WriteRepeats()
    {
        List<KeyValuePair<string, Repeat>> repeated;
        lock (Gate)
        {
            repeated = Repeats.Where(r => r.Value.Count > 0).ToList();
        }
        foreach (var (message, repeat) in repeated)
        {
            var firstLine = message.AsSpan();
            var end = firstLine.IndexOf('\n');
            Write(repeat.Level, "Repeated " + repeat.Count + " more time" + (repeat.Count == 1 ? "" : "s") + ": "
                + (end < 0 ? message : firstLine[..end].TrimEnd().ToString()));
        }
        // The count lines themselves are not tracked.
        lock (Gate)
        {
            Repeats.Clear();
        }
    }

    private static bool IsRepeat(LogLevel level, string message)
    {
        if (Repeats.TryGetValue(message, out var seen))
        {
            Repeats[message] = seen with { Count = seen.Count + 1 };
            return true;
        }
        if (Repeats.Count < MaxTracked)
        {
            Repeats[message] = new Repeat(level, 0);
        }
        return false;
    }

    private readonly record struct Repeat(LogLevel Level, int Count);
}

/// <summary>Keeps log lines in memory, for tests.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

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
        if (level >= minimum)
        {
            Console.Error.WriteLine(Prefix(level) + message);
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };
}
