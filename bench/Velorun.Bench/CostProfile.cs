using System.Diagnostics;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// A profiled minute of racing after the timed part: the frame's named spans and the behaviours and systems that
/// cost the most, in milliseconds a racing frame. Timing each call slows the frame, so this minute is never the
/// one the frame cost comes from.
/// </summary>
internal sealed class CostProfile
{
    private const int Shown = 8;
    private readonly double[] spans = new double[(int)FrameSpan.Count];
    private readonly List<(string Name, double Ms)> types = new();
    private int frames;

    public static CostProfile Take(GameHost host, ManualClock clock, double dt, Func<double, bool> restart, Func<bool> racing, Action mix)
    {
        var profile = new CostProfile();
        FrameProfile.Enabled = true;
        FrameProfile.ByBehaviour = true;
        var outside = new Dictionary<Type, long>();
        try
        {
            for (var i = 0; i < (int)(60.0 / dt); i++)
            {
                clock.Advance(dt);
                restart(clock.Now);
                // Only racing frames count: what the other frames cost goes back out of the totals.
                var wasRacing = racing();
                var before = wasRacing ? null : new Dictionary<Type, long>(FrameProfile.TypeTotals);
                host.RunFrame();
                // The sound is pulled as a device would, or the game waits for room to send it changes.
                mix();
                if (!wasRacing)
                {
                    foreach (var (type, t) in FrameProfile.TypeTotals)
                    {
                        outside[type] = outside.GetValueOrDefault(type) + t - before!.GetValueOrDefault(type);
                    }
                    continue;
                }
                profile.frames++;
                for (var s = 0; s < profile.spans.Length; s++)
                {
                    profile.spans[s] += FrameProfile.Milliseconds((FrameSpan)s);
                }
            }
        }
        finally
        {
            FrameProfile.Enabled = false;
            FrameProfile.ByBehaviour = false;
        }
        foreach (var (type, t) in FrameProfile.TypeTotals)
        {
            var ms = (t - outside.GetValueOrDefault(type)) * 1000.0 / Stopwatch.Frequency / Math.Max(1, profile.frames);
            profile.types.Add((type.Name, ms));
        }
        FrameProfile.ClearTotals();
        profile.types.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        return profile;
    }

    public void Print()
    {
        if (frames == 0)
        {
            Console.WriteLine("  profile: no racing frame in the profiled minute");
            return;
        }
        var parts = new List<string>();
        for (var s = 0; s < spans.Length; s++)
        {
            var ms = spans[s] / frames;
            if (ms >= 0.0005)
            {
                parts.Add((FrameSpan)s + " " + ms.ToString("0.000"));
            }
        }
        Console.WriteLine("  spans, ms a racing frame over a profiled minute (" + frames + " frames; timing every call slows them): " + string.Join(", ", parts));
        Console.WriteLine("  top costs, ms a racing frame: " + string.Join(", ", types.Take(Shown).Select(t => t.Name + " " + t.Ms.ToString("0.0000"))));
    }
}
