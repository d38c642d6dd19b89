using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

/// <summary>What passes the run's tape comes back from its recording step for step and press for frame.</summary>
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

    [Fact]
    public void Presses_come_back_on_the_frames_they_were_made_and_the_runs_own_turns_only_where_it_took_them()
    {
        using var host = new GameHost(new ManualClock());
        host.StepFrames(3);
        var recorder = new RunRecorder();
        RaceTape.Recorder = recorder;
        try
        {
            host.StepFrames(2);
            RaceTape.Press(TapeEvent.NitroOn);
            RaceTape.Press(TapeEvent.SlowMo);
            Assert.False(RaceTape.Decide(TapeEvent.CountdownEnd, false));
            host.StepFrames(300);
            Assert.True(RaceTape.Decide(TapeEvent.CountdownEnd, true));
            RaceTape.Press(TapeEvent.DontContinue);
        }
        finally
        {
            RaceTape.Clear();
        }

        host.StepFrames(7);
        var playback = TapePlayback.TryRead(recorder.Steps(), recorder.Presses(), out _)!;
        RaceTape.Playback = playback;
        try
        {
            playback.Begin();
            var seen = new List<(int Frame, TapeEvent Press)>();
            var countdownEnds = new List<int>();
            for (var frame = 0; frame < 400; frame++)
            {
                if (RaceTape.Decide(TapeEvent.CountdownEnd, frame == 0))
                {
                    countdownEnds.Add(frame);
                }
                while (playback.NextPress(out var press))
                {
                    seen.Add((frame, press));
                }
                // Live presses are not listened to while a replay drives.
                RaceTape.Press(TapeEvent.Continue);
                host.StepFrames(1);
            }

            Assert.Equal([(2, TapeEvent.NitroOn), (2, TapeEvent.SlowMo), (302, TapeEvent.DontContinue)], seen);
            Assert.Equal([302], countdownEnds);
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
