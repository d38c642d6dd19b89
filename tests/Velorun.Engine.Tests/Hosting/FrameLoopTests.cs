/*
 * Checks how the host divides elapsed time into fixed steps and frames, and that the seeded random
 * generator is repeatable. The loop tests count hook calls in a small behaviour while a headless
 * scene is stepped. They change the static Time settings only after the scene is open.
 */
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Hosting;

public class FrameLoopTests
{
    private sealed class Stepper : Behaviour
    {
        public int Fixed;
        public int Frames;
        public float LastFixedDelta;

        protected override void FixedUpdate()
        {
            Fixed++;
            // Inside FixedUpdate, DeltaTime must give the fixed step and not the frame's length;
            // the theory compares it with the step it set.
            LastFixedDelta = Time.DeltaTime;
        }

        protected override void Update() => Frames++;
    }

    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.5f, 0.01f, 50)]
    [InlineData(0f, 0.02f, 0)]
    public void Fixed_steps_follow_game_time_and_the_set_step(float scale, float step, int expected)
    {
        using var s = new HeadlessScene();
        var st = new GameObject("s").AddComponent<Stepper>();
        s.Frames(1);
        Time.TimeScale = scale;
        Time.FixedDeltaTime = step;
        // Sixty frames are one second of real time, so scale 0.5 with step 0.01 gives 0.5 / 0.01 =
        // 50 steps. The range allows one either way for time left over between frames.
        s.Frames(60);
        Assert.InRange(st.Fixed, expected - 1, expected + 1);
        if (expected > 0)
        {
            Assert.Equal(step, st.LastFixedDelta);
        }
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        using var s = new HeadlessScene();
        var st = new GameObject("s").AddComponent<Stepper>();
        s.Frames(1);
        var before = st.Fixed;
        s.Host.Step(5.0);
        // The stall catches up as far as the bound allows, then drops the rest instead of carrying it on.
        Assert.Equal(GameHost.MaxFixedStepsPerFrame, s.Host.LastFrameFixedSteps);
        Assert.Equal(GameHost.MaxFixedStepsPerFrame, st.Fixed - before);
        // One Update came from the frame before and one from the stall: however many fixed steps
        // it runs, a host step is a single frame.
        Assert.Equal(2, st.Frames);
        s.Frames(1);
        Assert.InRange(s.Host.LastFrameFixedSteps, 0, 1);
    }

    [Fact]
    public void Game_random_ranges_exclude_the_integer_maximum_and_repeat_with_a_seed()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = a.NextInt(1, 4);
            Assert.Equal(v, b.NextInt(1, 4));
            seen.Add(v);
            var f = a.NextFloat(-1f, 1f);
            // The value is not needed, but the draw keeps both generators at the same place in
            // their sequence. Without it the next integer comparison would fail.
            b.NextFloat(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.OrderBy(x => x));
        // Equal limits leave no value below the maximum, and the lower limit is returned instead
        // of an error.
        Assert.Equal(5, a.NextInt(5, 5));
    }
}
