/*
 * Records known drives with PathRecorder, reads the bytes back with RunPath.TryRead and compares
 * the answers with the formulas that made them. Fixture supplies a short drive together with the
 * exact place at each recorded sample; the hour-long and the broken recordings are built
 * separately. Lookups go by time (PoseAt, DistanceAt) or by distance (SecondsAt), and they answer
 * differently outside the run, so those edges have tests of their own.
 */
using System.Numerics;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

/// <summary>A run's path comes back from its bytes as places on its clock, blended between samples, with its distances and times.</summary>
public class RunPathTests
{
    private const float Step = 0.02f;

    // Along the road at 40 m/s from z = 20, one lane change to the right between 1.0 and 1.4 s, and slow motion
    // (half-length steps) from 2 to 3 s of game time.
    private static (RunPath Path, List<(double Time, Vector3 Place)> Truth) Fixture(double seconds)
    {
        var recorder = new PathRecorder();
        var truth = new List<(double, Vector3)>();
        double t = 0;
        for (var step = 0; t <= seconds; step++)
        {
            // The place depends on the clock alone, so the car does 40 m/s of game time in slow
            // motion too. Only the time between samples halves there, so a reader that took
            // samples as evenly spaced would be wrong.
            var place = new Vector3(LaneX(t), 0f, 20f + 40f * (float)t);
            if (step % RunPath.STEPS_PER_SAMPLE == 0)
            {
                recorder.Sample(t, place, (LaneX(t + 0.001) - LaneX(t)) / 0.001f);
                truth.Add((t, place));
            }
            t += t is >= 2.0 and < 3.0 ? Step * 0.5 : Step;
        }
        return (RunPath.TryRead(recorder.Bytes())!, truth);
    }

    private static float LaneX(double t)
    {
        // f runs from 0 at 1.0 s to 1 at 1.4 s and is held at those ends outside; the curve eases
        // X from 0 to 3 m with no sideways speed at either end. At 1.2 s f is 0.5, so X is 3 ×
        // 0.25 × 2 = 1.5.
        var f = (float)Math.Clamp((t - 1.0) / 0.4, 0.0, 1.0);
        return 3f * f * f * (3f - 2f * f);
    }

    [Fact]
    public void At_each_sample_the_path_stands_where_the_car_stood_and_between_two_it_is_blended_on_the_clock()
    {
        var (path, truth) = Fixture(5.0);

        Assert.Equal(truth.Count, path.Count);
        foreach (var (time, place) in truth)
        {
            Assert.True(path.PoseAt(time, out var at, out _));
            // Whole centimetres and milliseconds.
            Assert.InRange(Vector3.Distance(place, at), 0f, 0.011f);
        }
        for (var i = 0; i + 1 < truth.Count; i++)
        {
            var (t0, p0) = truth[i];
            var (t1, p1) = truth[i + 1];
            Assert.True(path.PoseAt(t0 + (t1 - t0) * 0.25, out var quarter, out _));
            Assert.InRange(Vector3.Distance(Vector3.Lerp(p0, p1, 0.25f), quarter), 0f, 0.012f);
        }
        // Steady along the road, the blend is the road's own: 40 m/s, slow motion or not.
        Assert.True(path.PoseAt(2.537, out var slow, out _));
        Assert.Equal(20f + 40f * 2.537f, slow.Z, 1);
        Assert.True(path.PoseAt(1.2, out var changing, out var sideways));
        Assert.InRange(changing.X, 1.3f, 1.7f);
        Assert.True(sideways > 5f, "it moves right while it changes lane");
    }

    [Fact]
    public void Before_its_first_sample_and_after_its_last_the_path_has_no_place()
    {
        var (path, truth) = Fixture(3.0);

        Assert.False(path.PoseAt(-0.01, out _, out _));
        Assert.False(path.PoseAt(truth[^1].Time + 0.01, out _, out _));
        Assert.Equal(truth[^1].Time, path.EndSeconds, 3);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.73)]
    [InlineData(2.5)]
    [InlineData(4.91)]
    public void The_distance_at_a_time_and_the_time_at_that_distance_agree(double seconds)
    {
        var (path, _) = Fixture(5.0);

        var metres = path.DistanceAt(seconds);

        // Distance counts from the first sample, not from z = 0, so 0.73 s gives 29.2 m. The 3 m
        // moved sideways adds nothing: at 2.5 s the answer is still 100 m.
        Assert.Equal(40f * (float)seconds, metres, 1);
        Assert.Equal(seconds, path.SecondsAt(metres)!.Value, 2);
    }

    [Fact]
    public void A_distance_the_run_never_reached_has_no_time_and_past_its_end_the_run_stays_at_its_whole_distance()
    {
        var (path, _) = Fixture(5.0);

        // Outside the run the two lookups differ: the time of an unreached distance is null, while
        // the distance at an outside time is held at 0 or at the full length.
        Assert.Null(path.SecondsAt(path.EndDistance + 1f));
        Assert.Null(path.SecondsAt(-1f));
        Assert.Equal(path.EndDistance, path.DistanceAt(path.EndSeconds + 60.0));
        Assert.Equal(0f, path.DistanceAt(-1.0));
    }

    [Fact]
    public void Asked_back_and_forth_out_of_order_it_answers_as_in_order()
    {
        var (path, _) = Fixture(5.0);
        // One path answers all these calls, so nothing remembered from the last lookup may colour
        // the next: 4.2 to 0.31 is a long jump back, 3.333 to 3.334 a tiny step on. The places
        // must match exactly.
        double[] times = [4.2, 0.31, 3.333, 3.334, 1.05, 4.99, 0.0];
        var inOrder = new Dictionary<double, Vector3>();
        foreach (var t in times.Order())
        {
            path.PoseAt(t, out var p, out _);
            inOrder[t] = p;
        }

        foreach (var t in times)
        {
            path.PoseAt(t, out var p, out _);
            Assert.Equal(inOrder[t], p);
        }
    }

    [Fact]
    public void An_hour_at_racing_speed_keeps_its_places_to_the_centimetre()
    {
        var recorder = new PathRecorder();
        const int samples = 36_000;
        for (var i = 0; i < samples; i++)
        {
            var t = i * 0.1;
            recorder.Sample(t, new Vector3(i % 300 < 150 ? -2.5f : 2.5f, 0f, 20f + 85f * (float)t), 0f);
        }

        var path = RunPath.TryRead(recorder.Bytes())!;

        Assert.Equal(samples, path.Count);
        Assert.True(path.PoseAt(3599.9, out var last, out _));
        // About 306 km out, neighbouring floats are some 3 cm apart, so Z is compared to the whole
        // metre; rounding that piled up over 36,000 samples could still show. The last index,
        // 35,999, falls in the second half of its 300, hence X = 2.5.
        Assert.Equal(20f + 85f * 3599.9f, last.Z, 0);
        Assert.Equal(2.5f, last.X, 2);
    }

    /// <summary>
    /// The two cut cases append bytes to a complete two-sample path, so it is the tail that must
    /// cause the refusal.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged() => new()
    {
        { "nothing", [] },
        { "one sample", OneSample() },
        { "cut inside a number", [.. TwoSamples(), 0x80] },
        { "cut inside a sample", [.. TwoSamples(), 0, 0] },
        { "the clock running back", ClockBack() },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_empty_path_is_refused(string kind, byte[] bytes)
    {
        Assert.True(RunPath.TryRead(bytes) is null, kind);
    }

    private static byte[] OneSample()
    {
        var r = new PathRecorder();
        r.Sample(0, Vector3.Zero, 0f);
        return r.Bytes();
    }

    private static byte[] TwoSamples()
    {
        var r = new PathRecorder();
        r.Sample(0, Vector3.Zero, 0f);
        r.Sample(0.1, Vector3.UnitZ, 0f);
        return r.Bytes();
    }

    private static byte[] ClockBack()
    {
        var r = new PathRecorder();
        r.Sample(1, Vector3.Zero, 0f);
        r.Sample(2, Vector3.UnitZ, 0f);
        r.Sample(1.5, Vector3.UnitZ * 2f, 0f);
        return r.Bytes();
    }
}
