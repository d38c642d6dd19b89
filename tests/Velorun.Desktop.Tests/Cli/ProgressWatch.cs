using System.Diagnostics;
using System.Globalization;

namespace Velorun.Desktop.Tests.Cli;

/// <summary>
/// Reads the "frame N PHASE" lines a game started with --progress writes, as they come, for as long as it runs
/// (a reader that stopped would leave the game blocked on a full pipe). Given a kill condition, it kills the game
/// on the first line that meets it, from the reading thread, so the kill lands as close to that frame as it can.
/// </summary>
internal sealed class ProgressWatch
{
    private readonly object gate = new();
    private readonly Process game;
    private readonly Func<long, string, long?, bool>? killWhen;
    private long frame = -1;
    private string phase = "";
    private long? resultsAt;
    private long? killedAt;
    private bool closed;

    /// <param name="killWhen">Given the frame, its phase and the first frame of the results (null before), whether to kill now.</param>
    public ProgressWatch(Process game, Func<long, string, long?, bool>? killWhen = null)
    {
        this.game = game;
        this.killWhen = killWhen;
        new Thread(Read) { IsBackground = true, Name = "progress of " + game.Id }.Start();
    }

    /// <summary>The first frame the results showed on; null while they have not.</summary>
    public long? ResultsAt
    {
        get
        {
            lock (gate)
            {
                return resultsAt;
            }
        }
    }

    /// <summary>The frame whose line the kill followed; null when the game was not killed.</summary>
    public long? KilledAt
    {
        get
        {
            lock (gate)
            {
                return killedAt;
            }
        }
    }

    /// <summary>Waits until a line meets the condition; false when the game's output ended first or the limit passed.</summary>
    public bool WaitUntil(Func<long, string, bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        lock (gate)
        {
            while (!condition(frame, phase))
            {
                var left = limit - clock.Elapsed;
                if (closed || left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    private void Read()
    {
        try
        {
            while (game.StandardOutput.ReadLine() is { } line)
            {
                var parts = line.Split(' ');
                if (parts.Length != 3 || parts[0] != "frame" || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    continue;
                }
                lock (gate)
                {
                    frame = n;
                    phase = parts[2];
                    if (phase == "results")
                    {
                        resultsAt ??= n;
                    }
                    if (killedAt is null && killWhen?.Invoke(n, phase, resultsAt) == true)
                    {
                        killedAt = n;
                        Kill();
                    }
                    Monitor.PulseAll(gate);
                }
            }
        }
        finally
        {
            lock (gate)
            {
                closed = true;
                Monitor.PulseAll(gate);
            }
        }
    }

    private void Kill()
    {
        try
        {
            game.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own in the meantime.
        }
    }
}
