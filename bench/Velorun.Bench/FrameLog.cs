/*
 * Times a run frame by frame into arrays sized once at construction, then turns them into a
 * printed report. Run writes one slot at index Count in the per-frame arrays, so the same index
 * names the same frame in each of them. The caller passes the frame's kind, which Now can work out
 * beforehand, and Run may file the frame as Loading instead. MedianMs and Print sort copies, so
 * the log keeps the order of the run and can grow after a report.
 */
using System.Diagnostics;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// Every frame of a run with what it was (racing, the results, the restart, loading) and its named spans: the
/// spread of frame times and what ran in the worst frames, with the time the runtime spent compiling code on the
/// frame's thread and collecting garbage in it (spans cannot tell those apart from the work they interrupt).
/// </summary>
internal sealed class FrameLog(int capacity)
{
    /// <summary>
    /// Print lists the kinds in this order. Racing is the zero value, so an unused slot looks like
    /// a racing frame of 0 ms, and code reading the arrays has to stop at Count.
    /// </summary>
    public enum Kind { Racing, Results, Restart, Loading, Other }

    /// <summary>A frame over this is a visible hitch at 60 frames a second (two refreshes missed).</summary>
    public const double HitchMs = 33.0;

    private const int Worst = 8;
    private const double NamedSpanMs = 0.5;
    /// <summary>
    /// Holds only while Count follows the real spans and they number up from zero, since the loops
    /// cast 0 to SpanCount - 1 back to FrameSpan.
    /// </summary>
    private static readonly int SpanCount = (int)FrameSpan.Count;

    private readonly double[] ms = new double[capacity];
    private readonly Kind[] kinds = new Kind[capacity];
    private readonly int[] steps = new int[capacity];
    /// <summary>
    /// One row of SpanCount values per frame: with 10 spans, span 2 of frame 3 would sit at 3 * 10
    /// + 2 = 32.
    /// </summary>
    private readonly float[] spans = new float[capacity * SpanCount];
    private readonly float[] compiling = new float[capacity];
    private readonly float[] collecting = new float[capacity];
    /// <summary>
    /// Totals over the whole run, loading frames included, so unlike the times they cannot be split
    /// by kind.
    /// </summary>
    private readonly long[] marks = new long[SpanCount];

    /// <summary>
    /// Set by the first frame passed in as Racing and not cleared again.
    /// </summary>
    private bool raced;

    public int Count { get; private set; }

    /// <summary>Runs one frame timed, with the spans on.</summary>
    public void Run(GameHost host, Kind kind)
    {
        // A full log returns before the host runs, so the game stands still too; a loop waiting
        // for the game to reach some state must also watch Count.
        if (Count == ms.Length)
        {
            return;
        }
        FrameProfile.Enabled = true;
        // Both counters are running totals, so the frame's share is the difference across it. They
        // are read outside the stopwatch's interval to keep their own cost out of the frame time.
        // Compilation is counted for this thread alone, garbage collection pauses for the whole
        // process.
        var compiled = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var paused = GC.GetTotalPauseDuration();
        var start = Stopwatch.GetTimestamp();
        host.RunFrame();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        FrameProfile.Enabled = false;
        var i = Count++;
        ms[i] = elapsed;
        compiling[i] = (float)(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiled).TotalMilliseconds;
        collecting[i] = (float)(GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        // Until the first race the game is starting up and loading.
        raced |= kind == Kind.Racing;
        // Loading is asked after the frame has run, so a frame begun as Racing that ends in
        // loading is filed as Loading. Kinds passed in as Other, Other, Racing are stored as
        // Loading, Loading, Racing if nothing is loading by the end of the third.
        kinds[i] = !raced || (kind == Kind.Racing && ResultsRestarter.Loading()) ? Kind.Loading : kind;
        steps[i] = host.LastFrameFixedSteps;
        for (var s = 0; s < SpanCount; s++)
        {
            spans[i * SpanCount + s] = (float)FrameProfile.Milliseconds((FrameSpan)s);
            marks[s] += FrameProfile.Marks((FrameSpan)s);
        }
    }

    /// <summary>What the game is showing now, for the frame about to run.</summary>
    public static Kind Now(bool restarting) =>
        restarting ? Kind.Restart
        : ResultsRestarter.Loading() ? Kind.Loading
        : ResultsRestarter.Racing() ? Kind.Racing
        : ResultsRestarter.ResultsShown() ? Kind.Results
        : Kind.Other;

    /// <summary>The spans' mean milliseconds a frame over the logged frames, the largest first.</summary>
    public string MeanSpans(Kind? only = null) => MeanSpans(i => only is null || kinds[i] == only);

    /// <summary>
    /// The mean divides by all included frames, also those where the span did not run: 6 ms in one
    /// frame out of ten shows as 0.60. Means under 0.05 ms are dropped.
    /// </summary>
    private string MeanSpans(Func<int, bool> include)
    {
        var parts = new List<(FrameSpan Span, double Ms)>();
        for (var s = 0; s < SpanCount; s++)
        {
            double sum = 0;
            var n = 0;
            for (var i = 0; i < Count; i++)
            {
                if (include(i))
                {
                    sum += spans[i * SpanCount + s];
                    n++;
                }
            }
            if (n > 0 && sum / n >= 0.05)
            {
                parts.Add(((FrameSpan)s, sum / n));
            }
        }
        parts.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        return string.Join(", ", parts.Select(p => p.Span + " " + p.Ms.ToString("0.00")));
    }

    /// <summary>How many times a span ran over the logged frames.</summary>
    public long Marks(FrameSpan span) => marks[(int)span];

    public double MedianMs()
    {
        var sorted = Outside(Kind.Loading);
        // With an even count this takes the upper of the two middle values: index 2 of 4.
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    public void Print(string indent = "  ")
    {
        var sorted = Outside(Kind.Loading);
        if (sorted.Length == 0)
        {
            Console.WriteLine(indent + "no frames");
            return;
        }
        // Truncates to an index without interpolating: of 200 frames, p99 is index 198, the second
        // slowest, and p99.9 is index 199, the slowest. The clamp keeps a q of 1 inside the array.
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
        var p50 = At(0.5);
        var p99 = At(0.99);
        var hitches = sorted.Count(t => t > HitchMs);
        var loading = kinds.Take(Count).Count(k => k == Kind.Loading);
        Console.WriteLine(indent + "frame times over " + sorted.Length + " frames (" + loading + " loading frames left out): p50 " + p50.ToString("0.00") + " ms, p99 " +
            p99.ToString("0.00") + " ms (" + (p99 / p50).ToString("0.00") + "x the median; target 1.5x or less), p99.9 " + At(0.999).ToString("0.00") + " ms, worst " +
            sorted[^1].ToString("0.00") + " ms; over " + HitchMs + " ms: " + hitches + " (target 0)");
        // Picked from all frames, loading ones too, so the first listed here can be slower than
        // the worst in the line above.
        var order = Enumerable.Range(0, Count).OrderByDescending(i => ms[i]).Take(Worst);
        Console.WriteLine(indent + "worst frames (what ran, ms):");
        foreach (var i in order)
        {
            Console.WriteLine(indent + "  frame " + i + ", " + ms[i].ToString("0.00") + " ms, " + Label(i) + ", " + steps[i] + " fixed steps: " + Named(i));
        }
        var byKind = new List<string>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var times = Enumerable.Range(0, Count).Where(i => kinds[i] == kind).Select(i => ms[i]).OrderBy(t => t).ToArray();
            if (times.Length > 0)
            {
                byKind.Add(kind.ToString().ToLowerInvariant() + " " + times.Length + " frames, median " + times[times.Length / 2].ToString("0.00") + " ms, worst "
                    + times[^1].ToString("0.00") + " ms (mean spans: " + MeanSpans(kind) + ")");
            }
        }
        // This group cuts across the kinds: its frames are also counted under their own kind.
        var changes = Enumerable.Range(0, Count).Where(i => spans[i * SpanCount + (int)FrameSpan.WorldChange] > 0f).Select(i => ms[i]).OrderBy(t => t).ToArray();
        if (changes.Length > 0)
        {
            byKind.Add("frames changing the world " + changes.Length + ", median " + changes[changes.Length / 2].ToString("0.00") + " ms, worst " + changes[^1].ToString("0.00")
                + " ms (mean spans: " + MeanSpans(i => spans[i * SpanCount + (int)FrameSpan.WorldChange] > 0f) + ")");
        }
        Console.WriteLine(indent + "by kind:");
        foreach (var line in byKind)
        {
            Console.WriteLine(indent + "  " + line);
        }
    }

    private string Label(int frame)
    {
        var label = kinds[frame].ToString().ToLowerInvariant();
        // A frame that did both is labelled only as changing the world.
        if (spans[frame * SpanCount + (int)FrameSpan.WorldChange] > 0f)
        {
            label += ", changing the world";
        }
        else if (spans[frame * SpanCount + (int)FrameSpan.BlockPlacement] > 0f)
        {
            label += ", placing a block";
        }
        return label;
    }

    private string Named(int frame)
    {
        var parts = new List<(FrameSpan Span, float Ms)>();
        for (var s = 0; s < SpanCount; s++)
        {
            var t = spans[frame * SpanCount + s];
            if (t >= NamedSpanMs)
            {
                parts.Add(((FrameSpan)s, t));
            }
        }
        parts.Sort((a, b) => b.Ms.CompareTo(a.Ms));
        var named = parts.Select(p => p.Span + " " + p.Ms.ToString("0.00")).ToList();
        // Added after the sort and worded as a part, because this time already lies inside the
        // spans it interrupted; adding it to them would count it twice.
        if (compiling[frame] >= NamedSpanMs)
        {
            named.Add("of which compiling code " + compiling[frame].ToString("0.00"));
        }
        if (collecting[frame] >= NamedSpanMs)
        {
            named.Add("of which collecting garbage " + collecting[frame].ToString("0.00"));
        }
        return named.Count == 0 ? "no span over " + NamedSpanMs + " ms" : string.Join(", ", named);
    }

    private double[] Outside(Kind left)
    {
        var list = new List<double>(Count);
        for (var i = 0; i < Count; i++)
        {
            if (kinds[i] != left)
            {
                list.Add(ms[i]);
            }
        }
        list.Sort();
        return list.ToArray();
    }
}
