using Velorun.Engine;

namespace Velorun.Replays;

/// <summary>
/// Paints a run's picture: its speed over the distance, the best run's line behind it, and its moments marked on
/// its line (hits red, near misses cyan, nitro blue, continues green, coins gold).
/// </summary>
public static class RunPicture
{
    public static readonly Color Background = Color.FromHex(0x0E1420);
    public static readonly Color Grid = Color.FromHex(0x26324A);
    public static readonly Color RunLine = Color.FromHex(0xFF8A1F);
    public static readonly Color BestLine = Color.FromHex(0x8FA6D6);

    /// <summary>Speeds are drawn up to a multiple of this, and a grid line marks each.</summary>
    public const float SPEED_STEP = 100f;

    public static Color MarkColour(RunMark mark) => mark switch
    {
        RunMark.Hit => Color.FromHex(0xE5483B),
        RunMark.NearMiss => Color.FromHex(0x3FD8F0),
        RunMark.Nitro => Color.FromHex(0x2F7BFF),
        RunMark.Continue => Color.FromHex(0x2FBF71),
        _ => Color.FromHex(0xFFC93C),
    };

    // Coins come in dozens; the rarer moments are drawn larger over them.
    private static int MarkRadius(RunMark mark) => mark switch
    {
        RunMark.Coin => 3,
        RunMark.Hit or RunMark.Continue => 6,
        _ => 5,
    };

    /// <summary>The distance and speed the picture's right and top edges stand for.</summary>
    public static (float Distance, float Speed) Scale(SpeedLine run, SpeedLine? best)
    {
        var distance = MathF.Max(run.EndDistance, best?.EndDistance ?? 0f);
        var speed = MathF.Max(Max(run.Speeds, run.Count), best is null ? 0f : Max(best.Speeds, best.Count));
        return (MathF.Max(distance, 100f), MathF.Max(SPEED_STEP, MathF.Ceiling(speed / SPEED_STEP) * SPEED_STEP));
    }

    public static void Paint(Texture2D into, SpeedLine run, IReadOnlyList<(float Distance, RunMark Mark)> marks, SpeedLine? best)
    {
        var (maxDistance, maxSpeed) = Scale(run, best);
        into.Fill(Background);
        for (var s = SPEED_STEP; s < maxSpeed; s += SPEED_STEP)
        {
            var y = Y(into, s, maxSpeed);
            for (var x = 0; x < into.Width; x++)
            {
                into.SetPixel(x, y, Grid);
            }
        }
        if (best is not null)
        {
            Line(into, best, maxDistance, maxSpeed, BestLine, 1);
        }
        Line(into, run, maxDistance, maxSpeed, RunLine, 2);
        // Coins first, so the rarer moments sit on top of them.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var (distance, mark) in marks)
            {
                if ((mark == RunMark.Coin) == (pass == 0))
                {
                    Disc(into, X(into, distance, maxDistance), Y(into, run.SpeedAt(distance), maxSpeed), MarkRadius(mark), MarkColour(mark));
                }
            }
        }
        into.Apply();
    }

    /// <summary>The marks of a traced run.</summary>
    public static List<(float Distance, RunMark Mark)> Marks(RunTrace trace)
    {
        var marks = new List<(float, RunMark)>(trace.MarkCount);
        for (var i = 0; i < trace.MarkCount; i++)
        {
            marks.Add((trace.MarkDistance(i), trace.Mark(i)));
        }
        return marks;
    }

    public static int X(Texture2D t, float distance, float maxDistance) =>
        (int)MathF.Round(Math.Clamp(distance / maxDistance, 0f, 1f) * (t.Width - 1));

    // Rows count from the bottom; a margin keeps the top speed's line and its marks inside.
    public static int Y(Texture2D t, float speed, float maxSpeed) =>
        4 + (int)MathF.Round(Math.Clamp(speed / maxSpeed, 0f, 1f) * (t.Height - 9));

    private static float Max(float[] values, int count)
    {
        var max = 0f;
        for (var i = 0; i < count; i++)
        {
            max = MathF.Max(max, values[i]);
        }
        return max;
    }

    private static void Line(Texture2D t, SpeedLine line, float maxDistance, float maxSpeed, Color colour, int half)
    {
        for (var i = 1; i < line.Count; i++)
        {
            Segment(t, X(t, line.Distances[i - 1], maxDistance), Y(t, line.Speeds[i - 1], maxSpeed),
                X(t, line.Distances[i], maxDistance), Y(t, line.Speeds[i], maxSpeed), colour, half);
        }
    }

    private static void Segment(Texture2D t, int x0, int y0, int x1, int y1, Color colour, int half)
    {
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var s = 0; s <= steps; s++)
        {
            var f = steps == 0 ? 0f : (float)s / steps;
            var x = (int)MathF.Round(x0 + (x1 - x0) * f);
            var y = (int)MathF.Round(y0 + (y1 - y0) * f);
            for (var dy = -half + 1; dy < half; dy++)
            {
                for (var dx = -half + 1; dx < half; dx++)
                {
                    t.SetPixel(x + dx, y + dy, colour);
                }
            }
        }
    }

    private static void Disc(Texture2D t, int cx, int cy, int r, Color colour)
    {
        for (var dy = -r; dy <= r; dy++)
        {
            for (var dx = -r; dx <= r; dx++)
            {
                if (dx * dx + dy * dy <= r * r)
                {
                    t.SetPixel(cx + dx, cy + dy, colour);
                }
            }
        }
    }
}
