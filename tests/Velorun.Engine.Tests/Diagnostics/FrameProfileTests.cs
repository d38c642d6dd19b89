/*
 * Checks that frame profiling assigns time to the right part of the frame and to the right
 * behaviour type. A behaviour that burns a known minimum of time runs in a host stepped by hand,
 * and the measured values are compared with that minimum. The profiler's switches and totals are
 * static, so Dispose resets them before closing the host.
 */
using System.Diagnostics;

namespace Velorun.Engine.Tests.Diagnostics;

public sealed class FrameProfileTests : IDisposable
{
    private sealed class Busy : Behaviour
    {
        public static void Spin(double ms)
        {
            // Converts milliseconds to Stopwatch ticks: at 10,000,000 ticks a second, 3 ms is
            // 30,000 ticks.
            var until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
            while (Stopwatch.GetTimestamp() < until)
            {
            }
        }

        protected override void Update() => Spin(3);

        protected override void FixedUpdate() => Spin(2);
    }

    private readonly GameHost host = new(new ManualClock());

    /// <summary>
    /// The host field is initialised before this body runs, so the object has a host to belong to.
    /// </summary>
    public FrameProfileTests() => new GameObject("busy").AddComponent<Busy>();

    public void Dispose()
    {
        FrameProfile.Enabled = false;
        FrameProfile.ByBehaviour = false;
        FrameProfile.ClearTotals();
        host.Dispose();
    }

    [Fact]
    public void Each_frame_names_where_its_time_went_and_the_next_frame_starts_from_zero()
    {
        // Runs before profiling is switched on, so it must not count towards the single mark
        // expected below.
        host.Step(1.0 / 60.0);
        FrameProfile.Enabled = true;
        host.Step(host.TimeState.FixedDeltaTime);
        Assert.InRange(FrameProfile.Milliseconds(FrameSpan.Update), 3.0, 1000.0);
        Assert.InRange(FrameProfile.Milliseconds(FrameSpan.FixedSteps), 2.0, 1000.0);
        Assert.InRange(FrameProfile.Milliseconds(FrameSpan.LateUpdate), 0.0, 1.0);
        Assert.Equal(1, FrameProfile.Marks(FrameSpan.Update));

        // A frame with no fixed step leaves nothing of the last one's.
        host.Step(0.0);
        Assert.InRange(FrameProfile.Milliseconds(FrameSpan.FixedSteps), 0.0, 1.0);
        Assert.Equal(1, FrameProfile.Marks(FrameSpan.Update));
    }

    [Fact]
    public void Off_it_times_nothing_and_by_behaviour_it_adds_each_call_to_its_type()
    {
        host.Step(1.0 / 60.0);
        host.Step(1.0 / 60.0);
        Assert.Equal(0, FrameProfile.Marks(FrameSpan.Update));
        Assert.Empty(FrameProfile.TypeTotals);

        FrameProfile.ByBehaviour = true;
        host.Step(host.TimeState.FixedDeltaTime);
        var ms = FrameProfile.TypeTotals[typeof(Busy)] * 1000.0 / Stopwatch.Frequency;
        // One Update of 3 ms and at least one FixedUpdate of 2 ms make the lower limit of 5.
        Assert.InRange(ms, 5.0, 1000.0);
    }
}
