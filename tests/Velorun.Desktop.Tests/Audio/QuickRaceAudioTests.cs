/*
 * Drives a real quick race inside the test process, with sound going to a null device, and checks
 * the audio state it has reached after 240 steps. The null device must be opened before the
 * backend attaches, because the native library picks its output from the environment that Open
 * sets. The log sink and preferences are shared by the process, so the finally block removes the
 * sink and returns to memory preferences.
 */
using Velorun.Audio;
using Velorun.Cli;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Audio;

public sealed class QuickRaceAudioTests(ITestOutputHelper output)
{
    [Fact]
    public void A_quick_race_plays_its_music_and_its_engine_under_load_through_the_limited_device_with_no_audio_error()
    {
        using var device = NullAudioDevice.Open();
        output.WriteLine("Audio output: " + device.Kind);
        var log = new CapturingLogSink();
        Log.AddSink(log);
        PlayerPrefs.UseMemory();
        var host = new GameHost(new ManualClock());
        try
        {
            Assert.NotNull(RaylibAudioBackend.Attach(host));
            // The counter is static and may already have risen in this process, so the test looks
            // for growth from here, not for a value above zero.
            var limitedBefore = RaylibAudioBackend.LimitedFrames;
            // World 2 is the one whose music is expected below.
            QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race", "--world", "2" }, out _)!);
            var run = GamePlay.Instance!;
            for (var frame = 0; frame < 240; frame++)
            {
                // The device runs in real time while the host's clock is stepped by hand: 240
                // steps make 4 game seconds in at least 1.2 real ones.
                Thread.Sleep(5);
                host.Step(1.0 / 60.0);
            }
            var manager = SoundManager.Instance!;
            var engine = GameObject.FindWithTag("Player")!.GetComponent<PlayerSounds>()!;

            Assert.Equal(GamePlay.GameplayStates.Racing, run.GameState);
            Assert.True(manager.IsInGameMusicPlaying);
            Assert.Equal("music_desert", manager.MusicClip!.Name);
            // MusicSource is silent although the manager reports in-game music, so the two
            // properties cannot stand in for each other.
            Assert.False(manager.MusicSource.IsPlaying);
            Assert.True(engine.EngineSource.IsPlaying);
            Assert.True(engine.EngineSource.Pitch > engine.minEnginePitch);
            Assert.True(engine.EngineSource.Intensity > 0f, "the car's load does not reach its engine sound");
            // A fresh sound server may take a second or two to start pulling sound.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Ends as soon as the counter grows, or after 10 seconds, when the assertion below
            // reports the failure.
            while (RaylibAudioBackend.LimitedFrames <= limitedBefore && waited.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
                host.Step(1.0 / 60.0);
            }
            Assert.True(RaylibAudioBackend.LimitedFrames > limitedBefore, "the device's output does not pass the limiter");
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
        }
        finally
        {
            host.Dispose();
            Log.RemoveSink(log);
            PlayerPrefs.UseMemory();
        }
    }
}
