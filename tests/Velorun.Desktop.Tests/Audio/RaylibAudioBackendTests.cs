/*
 * Attaches the real audio backend to a game host whose output goes to a null device. One test
 * reads the sound server's log to see the buffer that was requested; the other plays loops and
 * one-shots for about a second and checks their state and the log. In both, the null device is
 * opened first, because the native library picks its output from the environment that opening
 * sets. The backend is disposed before its host.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Audio;

public sealed class RaylibAudioBackendTests(ITestOutputHelper output)
{
    // The audio library alone asks the server for 25 ms and refills 18.75 ms of it at a time: a device thread woken
    // 6.25 ms late on a busy machine left a hole of silence.
    [Fact]
    public void The_sound_server_holds_sixty_milliseconds_of_the_game_so_a_late_device_thread_finds_sound_still_queued()
    {
        using var device = NullAudioDevice.Open();
        if (device.ServerLog is null)
        {
            output.WriteLine("Skipped: needs pulseaudio to see the stream's buffer (" + device.Kind + ").");
            return;
        }
        var host = new GameHost(new ManualClock());
        using (var backend = RaylibAudioBackend.Attach(host))
        {
            Assert.NotNull(backend);
            var log = "";
            // The server writes its log in its own process, so the test polls for up to 100 waits
            // of 20 ms, about two seconds, before reading the request.
            for (var wait = 0; wait < 100 && !log.Contains("Final latency", StringComparison.Ordinal); wait++)
            {
                Thread.Sleep(20);
                log = device.ServerLog ?? "";
            }
            var request = log.Split('\n').Last(line => line.Contains("Requested tlength=", StringComparison.Ordinal));
            Assert.Contains("Requested tlength=" + SoundServerBuffer.Milliseconds + ".00 ms", request, StringComparison.Ordinal);
        }
        host.Dispose();
    }

    [Fact]
    public void The_audio_device_opens_and_plays_clips_loops_and_one_shots_with_no_error_logged()
    {
        using var device = NullAudioDevice.Open();
        output.WriteLine("Audio output: " + device.Kind);
        var log = new CapturingLogSink();
        // The sink goes in before the backend is attached, so problems while opening the device
        // are caught too.
        Log.AddSink(log);
        var clock = new ManualClock();
        var host = new GameHost(clock);
        RaylibAudioBackend? backend = null;
        try
        {
            backend = RaylibAudioBackend.Attach(host);
            Assert.NotNull(backend);

            new GameObject("ears").AddComponent<AudioListener>();
            var music = Source(GameSounds.Get(GameSounds.MusicMenu), loop: true);
            var engine = Source(GameSounds.Get(GameSounds.EngineLoop), loop: true);
            var click = Source(GameSounds.Get(GameSounds.Click), loop: false);
            engine.SpatialBlend = 1f;
            engine.Transform.Position = new Vector3(5, 0, 2);
            music.Play();
            engine.Play();
            click.Play();
            click.PlayOneShot(GameSounds.Get(GameSounds.Bang));
            AudioSource.PlayClipAtPoint(GameSounds.Get(GameSounds.PickupCoin), new Vector3(-3, 0, 0));

            // Sleeping about a frame before each step keeps the game near the wall clock, which
            // the device plays by. The pitch climbs from 0.5 to 2.86 over the 60 frames, and the
            // music stays paused for the five steps from frame 15 to 19, then resumes from 10
            // seconds in.
            for (var frame = 0; frame < 60; frame++)
            {
                engine.Pitch = 0.5f + frame * 0.04f;
                if (frame == 15)
                {
                    music.Pause();
                }
                if (frame == 20)
                {
                    music.Time = 10f;
                    music.UnPause();
                }
                Thread.Sleep(16);
                host.Step(1.0 / 60.0);
            }

            // After the second of play the two loops must still run, while the click has ended and
            // the object made for the coin's one-shot is gone.
            Assert.True(music.IsPlaying);
            Assert.True(engine.IsPlaying);
            Assert.False(click.IsPlaying);
            Assert.Null(GameObject.Find("One shot audio"));
            Assert.Empty(log.Errors);
            Assert.Empty(log.Warnings);
        }
        finally
        {
            backend?.Dispose();
            host.Dispose();
            // The log is shared by the process, so the sink is taken out even when an assertion
            // fails.
            Log.RemoveSink(log);
        }
    }

    private static AudioSource Source(AudioClip clip, bool loop)
    {
        // The source is only set up here, not started, so the test can change its blend and
        // position before playing it.
        var source = new GameObject(clip.Name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }
}
