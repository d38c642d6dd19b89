using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

/// <summary>What passes the run's tape comes back from its recording step for step, each press on its step.</summary>
public class RaceTapeTests
{
    private static readonly DrivingInputs Cruise = DrivingInputs.Released(true);
    private static readonly DrivingInputs Left = Cruise with { Left = true };
    private static readonly DrivingInputs Braking = new(false, true, true, true, false);

    // Runs of one step, of the length where the count needs a second byte, and longer than a day at 50 steps a second.
    public static TheoryData<int[]> Runs() => new()
    {
        { new[] { 1, 1, 1, 1 } },
        { new[] { 127, 128, 16384 } },
        { new[] { 5_000_000, 3 } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Recorded_steps_are_played_back_in_order_then_nothing_is_held(int[] runs)
    {
        using var host = new GameHost(new ManualClock());
        var recorder = new RunRecorder();
        DrivingInputs[] cycle = [Left, Braking, Cruise];
        for (var r = 0; r < runs.Length; r++)
        {
            for (var i = 0; i < runs[r]; i++)
            {
                recorder.Step(cycle[r % cycle.Length]);
            }
        }

        var playback = TapePlayback.TryRead(recorder.Steps(), recorder.Presses(), out var problem);

        Assert.Null(problem);
        Assert.Equal(runs.Sum(n => (long)n), playback!.StepCount);
        for (var r = 0; r < runs.Length; r++)
        {
            for (var i = 0; i < runs[r]; i++)
            {
                if (playback.NextStep(false) != cycle[r % cycle.Length])
                {
                    Assert.Fail("step " + i + " of run " + r + " differs");
                }
            }
        }
        Assert.Equal(DrivingInputs.Released(true), playback.NextStep(true));
    }

    // Makes the tape's presses as each step begins, as the run does, noting the step each entered.
    private sealed class StepPresses : IFixedStepInput
    {
        public List<(long Step, TapeEvent Press)> Made { get; } = new();

        public void BeginFixedStep()
        {
            while (RaceTape.NextPress(out var press))
            {
                Made.Add((RaceTape.StepsTaken, press));
            }
        }
    }

    [Fact]
    public void Presses_enter_the_step_after_them_and_come_back_on_that_step_and_decisions_after_as_many_steps()
    {
        using var host = new GameHost(new ManualClock());
        host.StepFrames(3);
        var live = new StepPresses();
        host.AddFixedStepInput(live);
        var recorder = new RunRecorder();
        long decidedAfter;
        try
        {
            RaceTape.Begin(recorder, null);
            host.StepFrames(6);
            var before = RaceTape.StepsTaken;
            RaceTape.Press(TapeEvent.NitroOn);
            RaceTape.Press(TapeEvent.SlowMo);
            Assert.Empty(live.Made);
            host.StepFrames(300);
            decidedAfter = RaceTape.StepsTaken;
            Assert.True(RaceTape.Decide(TapeEvent.DontContinue));
            Assert.Equal([(before + 1, TapeEvent.NitroOn), (before + 1, TapeEvent.SlowMo)], live.Made);
        }
        finally
        {
            RaceTape.Clear();
            host.RemoveFixedStepInput(live);
        }

        // Played back on another host at another frame rate: the same steps, and live presses not listened to.
        using var other = new GameHost(new ManualClock());
        other.StepFrames(11);
        var replayed = new StepPresses();
        other.AddFixedStepInput(replayed);
        var playback = TapePlayback.TryRead(recorder.Steps(), recorder.Presses(), out _)!;
        try
        {
            RaceTape.Begin(null, playback);
            var decisions = new List<(long Step, TapeEvent Decision)>();
            for (var frame = 0; frame < 200; frame++)
            {
                RaceTape.Press(TapeEvent.NitroOff);
                Assert.False(RaceTape.Decide(TapeEvent.Continue));
                other.StepFrames(1, 1.0 / 30.0);
                while (playback.NextDecision(RaceTape.StepsTaken, out var decision))
                {
                    decisions.Add((RaceTape.StepsTaken, decision));
                }
            }

            Assert.Equal(live.Made, replayed.Made);
            // Due once as many steps had run; a frame of two steps may pass the step it was taken after.
            var (step, taken) = Assert.Single(decisions);
            Assert.Equal(TapeEvent.DontContinue, taken);
            Assert.InRange(step, decidedAfter, decidedAfter + 1);
        }
        finally
        {
            RaceTape.Clear();
        }
    }

    [Theory]
    [InlineData(new byte[] { 0x80 }, new byte[0], "steps")]
    [InlineData(new byte[] { 0, 4 }, new byte[0], "steps")]
    [InlineData(new byte[] { 3, 0xFF }, new byte[0], "steps")]
    [InlineData(new byte[] { 3 }, new byte[0], "steps")]
    [InlineData(new byte[0], new byte[] { 1, 99 }, "presses")]
    [InlineData(new byte[0], new byte[] { 1 }, "presses")]
    public void Damaged_steps_or_presses_are_refused(byte[] steps, byte[] presses, string part)
    {
        Assert.Null(TapePlayback.TryRead(steps, presses, out var problem));
        Assert.Equal("its " + part + " are damaged", problem);
    }
}
