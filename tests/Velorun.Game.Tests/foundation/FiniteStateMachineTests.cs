/*
 * Checks the FiniteStateMachine component, which turns state changes into named messages to its
 * own game object. NewCamera puts a Follower beside the machine to record what arrives and when.
 * Stepping frames then makes the machine send enter once and exec every frame, with times taken
 * from the master clock of TimeManager.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Game.Tests.Foundation;

public sealed class FiniteStateMachineTests : IDisposable
{
    private readonly FoundationScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The three handlers are found by name, so their names must match the message constants.
    /// Update records -1 as a mere marker that shows where the frame's own update falls among the
    /// messages.
    /// </summary>
    public sealed class Follower : Behaviour
    {
        public readonly List<(string Message, float Time)> heard = new();

        protected override void Update() => heard.Add(("Update", -1f));

        public void OnFollowCharaEnter(float time) => heard.Add((FiniteStateMachine.ON_FOLLOW_CHARA_ENTER, time));

        public void OnFollowCharaExec(float time) => heard.Add((FiniteStateMachine.ON_FOLLOW_CHARA_EXEC, time));

        public void OnFollowCharaExit(float time) => heard.Add((FiniteStateMachine.ON_FOLLOW_CHARA_EXIT, time));
    }

    private static (FiniteStateMachine Machine, Follower Follower) NewCamera(int startState = 0)
    {
        var go = new GameObject("Main Camera");
        var follower = go.AddComponent<Follower>();
        var machine = go.AddComponent<FiniteStateMachine>();
        // The start state is set after the component is added but before the first frame, so it
        // takes effect only as long as the machine waits for that frame to read it.
        machine.startState = startState;
        return (machine, follower);
    }

    private static float Clock => TimeManager.Instance!.MasterSource.TotalTime;

    [Fact]
    public void The_camera_hears_enter_once_then_exec_after_every_frames_updates_with_the_master_clocks_time()
    {
        Assert.NotNull(TimeManager.Instance);
        var (_, follower) = NewCamera();
        // Slow motion halves game time but not the master clock.
        Time.TimeScale = 0.5f;

        scene.Frames(3);

        var names = follower.heard.ConvertAll(h => h.Message);
        // One enter comes before the first update, then each of the three frames adds an update
        // followed by an exec, seven entries in all. Index 2 is thus the first exec and the last
        // entry is the newest one.
        Assert.Equal(
            new[] { "OnFollowCharaEnter", "Update", "OnFollowCharaExec", "Update", "OnFollowCharaExec", "Update", "OnFollowCharaExec" },
            names);
        Assert.Equal(Clock, follower.heard[^1].Time);
        Assert.NotEqual(Time.GameTime, follower.heard[^1].Time);
        Assert.True(follower.heard[^1].Time > follower.heard[2].Time);
        Assert.Empty(scene.LogLines.Errors);
    }

    /// <summary>
    /// Pausing stops the time and not the messages, so a handler must cope with exec calls between
    /// which no time has passed.
    /// </summary>
    [Fact]
    public void While_the_clock_is_paused_exec_keeps_coming_with_the_same_time()
    {
        var (_, follower) = NewCamera();
        scene.Frames(2);
        TimeManager.Instance!.MasterSource.Pause();
        follower.heard.Clear();

        scene.Frames(4);

        var times = follower.heard.FindAll(h => h.Message == "OnFollowCharaExec").ConvertAll(h => h.Time);
        Assert.Equal(4, times.Count);
        Assert.All(times, t => Assert.Equal(times[0], t));
    }

    /// <summary>
    /// Only state 0 has messages behind it. Starting in state 1 is silent for the whole run and
    /// logs no error.
    /// </summary>
    [Fact]
    public void A_start_state_other_than_the_one_state_sends_nothing_ever()
    {
        var (_, follower) = NewCamera(startState: 1);

        scene.Frames(3);

        Assert.DoesNotContain(follower.heard, h => h.Message != "Update");
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void Setting_the_state_again_sends_exit_then_enter()
    {
        var (machine, follower) = NewCamera();
        scene.Frames(1);
        follower.heard.Clear();

        // The messages go out during the assignment itself; no frame is stepped before they are
        // checked.
        machine.State = 0;

        Assert.Equal(new[] { "OnFollowCharaExit", "OnFollowCharaEnter" }, follower.heard.ConvertAll(h => h.Message));
        Assert.Equal(0, machine.PrevState);
    }

    /// <summary>
    /// The messages require a receiver, so an object without handlers logs an error for each one.
    /// One frame is enough for both enter and exec.
    /// </summary>
    [Fact]
    public void An_object_without_a_handler_gets_the_engines_error_for_a_required_message()
    {
        new GameObject("bare").AddComponent<FiniteStateMachine>();

        scene.Frames(1);

        Assert.Contains(scene.LogLines.Errors, e => e.Contains("OnFollowCharaEnter", StringComparison.Ordinal));
        Assert.Contains(scene.LogLines.Errors, e => e.Contains("OnFollowCharaExec", StringComparison.Ordinal));
    }
}
