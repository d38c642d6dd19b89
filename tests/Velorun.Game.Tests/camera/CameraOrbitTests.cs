/*
 * Drives CameraOrbit by hand around a fixed target, without stepping the host, so each
 * UpdateCamera call counts as one frame. The tests write angles, velocities and distances straight
 * into the orbit, then read back how it clamps, damps and eases them.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.Game.Tests.Cameras;

public class CameraOrbitTests : IDisposable
{
    private readonly GameHost host = new(new ManualClock());
    private readonly CameraOrbit orbit;

    public CameraOrbitTests()
    {
        var target = new GameObject("car").Transform;
        target.Position = new Vector3(1f, 0.5f, 2f);
        orbit = new GameObject("garage camera").AddComponent<CameraOrbit>();
        // Target and distance are set before Init, so the orbit starts ten units from the car.
        orbit.target = target;
        orbit.distance = 10f;
        orbit.Init();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(55f, 8f, 0f, 60f)]
    [InlineData(-55f, -8f, 0f, -60f)]
    [InlineData(25f, 10f, 10f, 70f)]
    public void A_drag_past_a_pitch_limit_stops_exactly_at_the_limit(float start, float velocity, float offset, float limit)
    {
        orbit.y = start;
        // The offset moves the upper limit: 60 with no offset, 70 with an offset of 10.
        orbit.yLimitOffset = offset;
        orbit.yVelocity = velocity;
        for (var i = 0; i < 3; i++)
        {
            orbit.yVelocity = velocity * 10f;
            orbit.UpdateCamera();
        }

        Assert.Equal(limit, orbit.y, 4);
    }

    [Fact]
    public void Without_input_the_turn_velocities_lose_a_tenth_a_frame()
    {
        orbit.xVelocity = 10f;
        orbit.yVelocity = -5f;

        orbit.UpdateCamera();
        orbit.UpdateCamera();

        // Two frames at nine tenths each: 10 × 0.81 = 8.1 and -5 × 0.81 = -4.05.
        Assert.Equal(8.1f, orbit.xVelocity, 4);
        Assert.Equal(-4.05f, orbit.yVelocity, 4);
    }

    [Fact]
    public void The_distance_closes_half_the_gap_to_the_target_distance_each_frame_and_the_camera_stays_on_it()
    {
        // From 10 towards 6 the gap halves from 4 to 2 to 1, giving 8 and then 7.
        orbit.targetDistance = 6f;

        orbit.UpdateCamera();
        Assert.Equal(8f, orbit.distance, 4);
        orbit.UpdateCamera();
        Assert.Equal(7f, orbit.distance, 4);

        Assert.Equal(7f, Vector3.Distance(orbit.Transform.Position, orbit.target!.Position), 3);
    }

    [Fact]
    public void Zooming_past_a_distance_limit_stops_at_the_limit()
    {
        orbit.zoomVelocity = -20f;

        orbit.UpdateCamera();

        Assert.Equal(orbit.minDistance, orbit.targetDistance, 4);
    }
}
