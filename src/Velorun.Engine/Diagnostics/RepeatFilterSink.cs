namespace Velorun.Engine;

/// <summary>
/// Passes log lines on to the player's log, but a warning or error that comes again word for word (the same fault
/// every frame) only the first time; <see cref="WriteCounts"/> then adds one line with how often it came.
/// </summary>
public sealed class RepeatFilterSink : ILogSink
{
    // Distinct messages tracked; beyond this they pass through, so memory stays bounded.
    private const int MaxTracked = 512;

    private readonly ILogSink[] targets;
    private readonly Dictionary<string, Repeat> repeats = new(StringComparer.Ordinal);

    public RepeatFilterSink(params ILogSink[] targets)
    {
        this.targets = targets;
        Minimum = LogLevel.Error;
        foreach (var target in targets)
        {
            Minimum = target.Minimum < Minimum ? target.Minimum : Minimum;
        }
    }

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string message)
    {
        if (level >= LogLevel.Warning)
        {
            if (repeats.TryGetValue(message, out var seen))
            {
                repeats[message] = seen with { Count = seen.Count + 1 };
                return;
            }
            if (repeats.Count < MaxTracked)
            {
                repeats[message] = new Repeat(level, 0);
            }
        }
        Pass(level, message);
    }

    /// <summary>One line for each message that came again since it was written, with the count; then starts over.</summary>
    public void WriteCounts()
    {
        foreach (var (message, repeat) in repeats)
        {
            if (repeat.Count == 0)
            {
                continue;
            }
            var end = message.IndexOf('\n', StringComparison.Ordinal);
            var firstLine = end < 0 ? message : message[..end].TrimEnd();
            Pass(repeat.Level, "Repeated " + repeat.Count + " more time" + (repeat.Count == 1 ? "" : "s") + ": " + firstLine);
        }
        repeats.Clear();
    }

    private void Pass(LogLevel level, string message)
    {
        foreach (var target in targets)
        {
            if (level >= target.Minimum)
            {
                target.Write(level, message);
            }
        }
    }

    private readonly record struct Repeat(LogLevel Level, int Count);
}
