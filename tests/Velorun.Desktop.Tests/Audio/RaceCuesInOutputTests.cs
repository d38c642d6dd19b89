using System.Diagnostics;
using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Audio;

/// <summary>
/// Drives a real race in real time on the null sink, fires what a player fires, records what the device plays and
/// looks for each cue's clip in the recording with a matched filter.
/// </summary>
public sealed class RaceCuesInOutputTests(ITestOutputHelper output)
{
    // A match this close only comes from the clip itself; the music and engine alone stay far under it.
    private const float Found = 0.3f;

    [Fact]
    public void Nitro_slow_motion_and_the_last_seconds_are_heard_in_the_device_output_when_the_race_fires_them()
    {
        using var device = NullAudioDevice.Open();
        if (!device.CanRecord)
        {
            output.WriteLine("Skipped: needs pulseaudio and parec to record the output (" + device.Kind + ").");
            return;
        }
        PlayerPrefs.UseMemory();
        var host = new GameHost(new ManualClock());
        var clock = Stopwatch.StartNew();
        var gameSeconds = 0.0;
        // The game keeps to the wall clock, as the device does.
        void RunFor(double seconds)
        {
            var until = clock.Elapsed.TotalSeconds + seconds;
            while (clock.Elapsed.TotalSeconds < until)
            {
                if (gameSeconds < clock.Elapsed.TotalSeconds)
                {
                    host.Step(1.0 / 60.0);
                    gameSeconds += 1.0 / 60.0;
                }
                else
                {
                    Thread.Sleep(2);
                }
            }
        }
        try
        {
            Assert.NotNull(RaylibAudioBackend.Attach(host));
            QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race", "--world", "1", "--mode", "FreeRide" }, out _)!);
            gameSeconds = clock.Elapsed.TotalSeconds;
            var waited = Stopwatch.StartNew();
            while (GamePlay.Instance?.GameState != GamePlay.GameplayStates.Racing && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                RunFor(0.1);
            }
            var run = GamePlay.Instance!;
            Assert.Equal(GamePlay.GameplayStates.Racing, run.GameState);
            // The run empties both bars as it gets going.
            RunFor(2.0);
            // Full bars, as pickups would leave them, and the nitro key up.
            CarDrivingControls.Shared.TriggerNitro(false);
            run.NitroRatio = 1f;
            run.SlowmoRatio = 1f;
            RunFor(1.0);

            using var recording = device.Record();
            var started = clock.Elapsed.TotalSeconds;
            while (recording.Frames == 0 && clock.Elapsed.TotalSeconds - started < 5)
            {
                RunFor(0.05);
            }
            var recordedFrom = clock.Elapsed.TotalSeconds;
            RunFor(1.5);
            var cues = new List<(string Clip, double At)>();
            void Fire(string clip, Action action)
            {
                cues.Add((clip, clock.Elapsed.TotalSeconds - recordedFrom));
                action();
            }
            Fire(GameSounds.NitroStart, () => CarDrivingControls.Shared.TriggerNitro(true));
            RunFor(1.5);
            var burning = run.player!.NitroActive;
            CarDrivingControls.Shared.TriggerNitro(false);
            RunFor(1.5);
            Fire(GameSounds.SlowMotionIn, () => CarDrivingControls.Shared.TriggerSlowMo());
            RunFor(1.5);
            Fire(GameSounds.SlowMotionOut, () => CarDrivingControls.Shared.TriggerSlowMo());
            RunFor(1.5);
            Fire(GameSounds.TimeOut, () => run.GamePlayTime = 5.02f);
            RunFor(GameSounds.Get(GameSounds.TimeOut).Length + 1.0);
            var heard = recording.Stop();
            output.WriteLine("recorded " + (heard.Length / 2.0 / OutputRecording.Rate).ToString("0.00") + " s over " + (clock.Elapsed.TotalSeconds - recordedFrom).ToString("0.00") + " s");
            Assert.True(burning, "the nitro did not burn");

            var matches = new List<(string Clip, float Match)>();
            foreach (var (clip, at) in cues)
            {
                // Each cue is looked for in the stretch around its own moment.
                var from = Math.Max(0, (int)((at - 0.4) * OutputRecording.Rate)) * 2;
                var to = Math.Min(heard.Length, (int)((at + GameSounds.Get(clip).Length + 0.6) * OutputRecording.Rate) * 2);
                var (match, offset) = ClipFinder.Find(heard.AsSpan(from, to - from), OutputRecording.Rate, GameSounds.Get(clip));
                output.WriteLine(clip + ": match " + match.ToString("0.00") + " at " + (from / 2.0 / OutputRecording.Rate + offset - at).ToString("+0.00;-0.00") + " s from its cue");
                matches.Add((clip, match));
            }
            Assert.All(matches, m => Assert.True(m.Match >= Found, m.Clip + " is not in the output (match " + m.Match.ToString("0.00") + ")"));
            // Before any cue, the same filter finds none of them in the music and engine alone.
            var quiet = heard.AsSpan(0, (int)(cues[0].At * OutputRecording.Rate) * 2);
            var (unfired, _) = ClipFinder.Find(quiet, OutputRecording.Rate, GameSounds.Get(GameSounds.NitroStart));
            output.WriteLine("nitro before it fires: " + unfired.ToString("0.00"));
            Assert.True(unfired < 0.25f, "the filter finds nitro where there is none: " + unfired);
        }
        finally
        {
            host.Dispose();
            PlayerPrefs.UseMemory();
        }
    }
}
