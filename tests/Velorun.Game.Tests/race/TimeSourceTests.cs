/*
 * Checks the master time source: counted pauses, its effect on the global time scale, the cap on
 * long frames and an unmatched resume. Each test creates a Clock, which hosts a TimeManager on a
 * manual clock, and moves time by stepping that host.
 */
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public class TimeSourceTests
{
    private sealed class Clock : IDisposable
    {
        public Clock()
        {
            Host = new GameHost(new ManualClock());
            new GameObject("Time").AddComponent<TimeManager>();
            // One frame is run before any test reads the master source.
            Host.StepFrames(1);
        }

        public GameHost Host { get; }

        public TimeSource Master => TimeManager.Instance!.MasterSource;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Two_pauses_need_two_resumes_and_a_paused_clock_stands_still()
    {
        using var scene = new Clock();
        var clock = scene.Master;
        clock.Pause();
        clock.Pause();
        var before = clock.TotalTime;
        scene.Host.StepFrames(60);

        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(0f, clock.TimeMultiplier);
        Assert.Equal(before, clock.TotalTime);
        Assert.Equal(0f, Time.TimeScale);
        clock.Resume();
        Assert.True(clock.IsPaused);
        clock.Resume();
        Assert.False(clock.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_master_runs_in_real_time_capped_at_a_twelfth_of_a_second_a_frame()
    {
        using var scene = new Clock();
        var clock = scene.Master;
        var before = clock.TotalTime;
        // Thirty frames make half a second, so each is a sixtieth and stays under the cap.
        scene.Host.StepFrames(30);
        Assert.Equal(0.5f, clock.TotalTime - before, 3);

        clock.Pause();
        // The long step falls inside the pause and must not count. The start value is taken again
        // after the resume, so only the next step is measured: a frame of 1 adds just 1/12, about
        // 0.083.
        scene.Host.Step(5);
        clock.Resume();
        before = clock.TotalTime;
        scene.Host.Step(1);
        Assert.Equal(1f / 12f, clock.TotalTime - before, 4);
    }

    [Fact]
    public void A_resume_without_a_pause_does_not_leave_the_clock_unpausable()
    {
        using var scene = new Clock();
        // The pause count must not drop below zero. At -1, the following Pause would only bring it
        // back to 0 and the clock would keep running.
        scene.Master.Resume();
        scene.Master.Pause();
        Assert.True(scene.Master.IsPaused);
    }
}
