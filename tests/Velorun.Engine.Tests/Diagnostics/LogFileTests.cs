/*
 * Covers the path of a log line from Log through its sinks to a file on disk: session rotation,
 * the filter for repeated lines, the level cut-off, crash reports and an unusable path. Files live
 * in a temporary folder that is deleted with the test object. Sinks attached to the static Log are
 * removed in finally blocks, so that a failing test does not leave them behind for the next one.
 */
using System.Text.RegularExpressions;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Diagnostics;

public sealed partial class LogFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Current => folder.File("velorun.log");

    private string Previous => folder.File("velorun.previous.log");

    /// <summary>
    /// Anchored only at the start: it demands the timestamp and a level tag and leaves the message
    /// free. Debug is absent from the tags, in line with the file not receiving that level.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[(info|warning|error)\] ")]
    private static partial Regex Dated();

    [Fact]
    public void Each_session_starts_a_fresh_file_and_keeps_the_one_before_beside_it()
    {
        foreach (var session in new[] { "first", "second", "third" })
        {
            // Disposed at the end of each pass, so a session's file is closed before the next sink
            // moves it aside. With three sessions, the previous file must hold the second, and the
            // first is gone.
            using var sink = new FileLogSink(Current, Previous);
            sink.Write(LogLevel.Info, session + " session");
        }

        Assert.EndsWith("] third session", Assert.Single(File.ReadAllLines(Current)), StringComparison.Ordinal);
        Assert.EndsWith("] second session", Assert.Single(File.ReadAllLines(Previous)), StringComparison.Ordinal);
        Assert.All(File.ReadAllLines(Current).Concat(File.ReadAllLines(Previous)), line => Assert.Matches(Dated(), line));
    }

    [Fact]
    public void An_error_repeated_every_frame_is_written_once_and_then_counted()
    {
        var lines = new CapturingLogSink();
        var filter = new RepeatFilterSink(lines);
        // Spans two lines on purpose: the count written later quotes only the first of them, while
        // the first occurrence is passed on whole.
        var stack = "System.NullReferenceException: Object reference not set\n   at GamePlay.Update()";

        for (var frame = 0; frame < 600; frame++)
        {
            filter.Write(LogLevel.Error, stack);
            // Only two different texts alternate here, yet all 600 must come through, so repeats
            // are held back for errors but not for info lines. They also separate the errors, so a
            // repeat is recognised even when it does not directly follow its twin.
            filter.Write(LogLevel.Info, "frame " + (frame % 2));
        }
        filter.Write(LogLevel.Warning, "once");
        // The count appears only on this call, hence after "once". Of 600 errors one was written,
        // which leaves 599.
        filter.WriteCounts();

        Assert.Equal(new[] { stack, "once", "Repeated 599 more times: System.NullReferenceException: Object reference not set" },
            lines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
        Assert.Equal(600, lines.Lines.Count(l => l.Level == LogLevel.Info));
    }

    [Fact]
    public void Debug_lines_reach_a_test_sink_but_never_the_log_file()
    {
        var captured = new CapturingLogSink();
        using (var sink = new FileLogSink(Current, Previous))
        {
            var player = new RepeatFilterSink(sink);
            Log.AddSink(player);
            try
            {
                Log.AddSink(captured);
                // Debug counts as kept while a sink that wants it is attached, even though the
                // file sink beside it drops such lines.
                Assert.True(Log.IsKept(LogLevel.Debug));
                Log.Debug("Keep Distance is >>>>>>>>>>>> 9");
                Log.Info("shown");
            }
            finally
            {
                Log.RemoveSink(captured);
                Log.RemoveSink(player);
            }
        }

        // Read after the using block has closed the sink, so the line is sure to be on disk.
        Assert.EndsWith("[info] shown", Assert.Single(File.ReadAllLines(Current)), StringComparison.Ordinal);
        Assert.Contains((LogLevel.Debug, "Keep Distance is >>>>>>>>>>>> 9"), captured.Lines);
    }

    [Fact]
    public void An_error_nothing_caught_reaches_the_log_file_with_its_stack()
    {
        using (var sink = new FileLogSink(Current, Previous))
        {
            Log.AddSink(sink);
            try
            {
                // Run turns the exception into an exit code instead of letting it escape, so the
                // test can carry on and read what was logged.
                var code = CrashGuard.Run(() => ThrowFromDeepInside());
                Assert.Equal(CrashGuard.CrashExitCode, code);
            }
            finally
            {
                Log.RemoveSink(sink);
            }
        }

        var text = File.ReadAllText(Current);
        Assert.Contains("[error] Velorun stopped on an unexpected error: System.InvalidOperationException: the road ran out", text, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowFromDeepInside), text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_at_the_log_name_is_left_alone_and_nothing_is_written()
    {
        // Puts a directory where the log file should go, so the sink cannot open it. It must then
        // accept writes without throwing and must not move the folder to the previous name.
        Directory.CreateDirectory(Current);

        using var sink = new FileLogSink(Current, Previous);
        sink.Write(LogLevel.Error, "goes nowhere");

        Assert.False(sink.IsWriting);
        Assert.Contains("is a folder, not a regular file", FileLogSink.Trouble, StringComparison.Ordinal);
        Assert.True(Directory.Exists(Current));
        Assert.False(File.Exists(Previous));
    }

    private static int ThrowFromDeepInside() => throw new InvalidOperationException("the road ran out");
}
