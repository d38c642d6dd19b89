/*
 * Checks the generic state machine FSM.Object through a Machine whose states write each callback
 * and its time into a list. Assigning State runs the exit and enter callbacks at once, while exec
 * runs only when a test calls Update; stepping the scene merely moves the clock. The tests compare
 * whole lists, so a missing, extra or misplaced callback fails them.
 */
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Game.Tests.Foundation;

public sealed class FSMTests : IDisposable
{
    private readonly FoundationScene scene = new();

    public void Dispose() => scene.Dispose();

    private sealed class Machine : FSM.Object<Machine, string>
    {
        public readonly List<string> calls = new();

        public Machine()
        {
        }

        public Machine(TimeSource source) : base(source)
        {
        }

        /// <summary>
        /// Registers the callbacks in the order enter, exec, exit. The time is written into the
        /// text, so an expected entry matches only if it is built from the same clock value.
        /// </summary>
        public void AddRecordedState(string key) => AddState(
            key,
            (self, time) => self.calls.Add("enter " + key + " " + time),
            (self, time) => self.calls.Add("exec " + key + " " + time),
            (self, time) => self.calls.Add("exit " + key + " " + time));
    }

    private static float Clock => TimeManager.Instance!.MasterSource.TotalTime;

    private Machine NewMachine()
    {
        var machine = new Machine();
        machine.AddRecordedState("a");
        machine.AddRecordedState("b");
        return machine;
    }

    [Fact]
    public void A_transition_exits_the_old_state_before_entering_the_new_one_at_the_clocks_time()
    {
        var machine = NewMachine();
        scene.Frames(3);
        var t0 = Clock;
        machine.State = "a";
        scene.Frames(5);
        var t1 = Clock;

        // Five frames have passed in the state, yet just one exec is expected, because the host
        // does not update this machine.
        machine.Update();
        machine.State = "b";

        Assert.True(t1 > t0);
        Assert.Equal(new[] { "enter a " + t0, "exec a " + t1, "exit a " + t1, "enter b " + t1 }, machine.calls);
        Assert.Equal("b", machine.State);
        Assert.Equal("a", machine.PrevState);
    }

    /// <summary>
    /// Assigning the current key is a full transition and not a no-op, so PrevState becomes the
    /// same key.
    /// </summary>
    [Fact]
    public void Re_entering_the_current_key_runs_its_exit_and_then_its_enter()
    {
        var machine = NewMachine();
        machine.State = "a";
        scene.Frames(2);
        machine.calls.Clear();

        machine.State = "a";

        Assert.Equal(new[] { "exit a " + Clock, "enter a " + Clock }, machine.calls);
        Assert.Equal("a", machine.PrevState);
    }

    [Fact]
    public void An_unregistered_key_leaves_no_current_state_until_a_registered_one_is_entered()
    {
        var machine = NewMachine();

        machine.State = "missing";
        machine.Update();
        Assert.Empty(machine.calls);
        Assert.Null(machine.State);

        // Going to an unknown key still exits the old state, but leaves nothing current: Update is
        // silent, entering b has no exit before it, and PrevState is null afterwards. No frames
        // are stepped, so all three entries carry the same time.
        machine.State = "a";
        machine.State = "missing";
        machine.Update();
        machine.State = "b";

        Assert.Equal(new[] { "enter a " + Clock, "exit a " + Clock, "enter b " + Clock }, machine.calls);
        Assert.Null(machine.PrevState);
    }

    [Fact]
    public void A_machine_reads_the_time_of_the_source_it_was_given()
    {
        var own = new TimeSource();
        var machine = new Machine(own);
        machine.AddRecordedState("a");
        scene.Frames(4);
        // A source made by hand is updated by hand here. The last check covers the other
        // constructor, which falls back to the master source.
        own.Update();

        machine.State = "a";

        Assert.Same(own, machine.TimeSource);
        Assert.Equal("enter a " + own.TotalTime, machine.calls[0]);
        Assert.Same(TimeManager.Instance!.MasterSource, new Machine().TimeSource);
    }
}
