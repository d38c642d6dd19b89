using System.Diagnostics;

namespace Velorun.Engine;

/// <summary>The named parts of a frame that <see cref="FrameProfile"/> times. Some lie inside others.</summary>
public enum FrameSpan
{
    /// <summary>Input state and the input systems (pointer routing).</summary>
    Input,

    /// <summary>Scene loads and activations.</summary>
    Scenes,

    /// <summary>Start of behaviours that became active.</summary>
    Starts,

    /// <summary>Every fixed step of the frame: FixedUpdate, the physics and its callbacks.</summary>
    FixedSteps,

    /// <summary>The physics world's steps (inside <see cref="FixedSteps"/>).</summary>
    Physics,

    Update,

    Routines,

    LateUpdate,

    /// <summary>Frame systems (audio and the like).</summary>
    FrameSystems,

    /// <summary>OnWillRenderObject and the renderer, whole.</summary>
    Draw,

    /// <summary>Cameras drawn into textures: reflections and mirrors (inside <see cref="Draw"/>).</summary>
    Offscreen,

    /// <summary>The cameras drawn to the screen (inside <see cref="Draw"/>).</summary>
    Scene,

    /// <summary>Full-screen image effects (inside <see cref="Draw"/>).</summary>
    PostEffects,

    /// <summary>The user interface over the 3D view (inside <see cref="Draw"/>).</summary>
    Interface,

    /// <summary>Presenting the frame, with whatever the driver waits for (inside <see cref="Draw"/>).</summary>
    Swap,

    /// <summary>The window's own work after the frame is shown (events, sizes, frame cap).</summary>
    Window,

    /// <summary>End-of-frame routines and the queued destroys.</summary>
    EndOfFrame,

    /// <summary>A road block placed ahead of the car (inside the phase that placed it).</summary>
    BlockPlacement,

    /// <summary>The road switching to another world's blocks and scenery.</summary>
    WorldChange,

    Count,
}

/// <summary>
/// Times the named spans of each frame while <see cref="Enabled"/> (benchmarks turn it on); off, every mark is one
/// check of a static flag. With <see cref="ByBehaviour"/> each behaviour call is also added to its type's total,
/// which costs a clock read per call and is for finding costs, not for timing frames.
/// </summary>
public static class FrameProfile
{
    private static readonly long[] SpanTicks = new long[(int)FrameSpan.Count];
    private static readonly int[] SpanMarks = new int[(int)FrameSpan.Count];

    public static bool Enabled { get; set; }

    public static bool ByBehaviour { get; set; }

    /// <summary>Ticks of <see cref="Stopwatch"/> per type of behaviour or system since <see cref="ClearTotals"/>.</summary>
    public static Dictionary<Type, long> TypeTotals { get; } = new();

    /// <summary>A span's start, or 0 while off.</summary>
    public static long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to the span in this frame.</summary>
    public static void End(FrameSpan span, long start)
    {
        if (start != 0)
        {
            SpanTicks[(int)span] += Stopwatch.GetTimestamp() - start;
            SpanMarks[(int)span]++;
        }
    }

    /// <summary>Milliseconds spent in a span since the frame began.</summary>
    public static double Milliseconds(FrameSpan span) => SpanTicks[(int)span] * 1000.0 / Stopwatch.Frequency;

    /// <summary>How many times a span ran since the frame began.</summary>
    public static int Marks(FrameSpan span) => SpanMarks[(int)span];

    /// <summary>Starts a frame's spans from zero (the host does it as each frame begins).</summary>
    public static void NewFrame()
    {
        if (Enabled)
        {
            Array.Clear(SpanTicks);
            Array.Clear(SpanMarks);
        }
    }

    internal static void AddToType(Type type, long start)
    {
        var spent = Stopwatch.GetTimestamp() - start;
        TypeTotals[type] = TypeTotals.GetValueOrDefault(type) + spent;
    }

    public static void ClearTotals() => TypeTotals.Clear();
}
