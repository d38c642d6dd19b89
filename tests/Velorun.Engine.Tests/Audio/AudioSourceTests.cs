/*
 * Checks how an audio source plays, pauses, seeks, loops and stops, in a headless scene that
 * advances audio by 1/60 s a frame. Clip and Source build a silent clip and a source on a new game
 * object; a test then starts it, runs frames and reads IsPlaying and Time. Where the outcome is
 * what a device would be told, a RecordingAudioBackend is attached to the audio system of the
 * scene's host and its records are read instead.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The sample count sets the length: 0.2 s at 1000 Hz is 200 samples. Rounding keeps a product
    /// just under a whole number from losing one.
    /// </summary>
    private static AudioClip Clip(string name, double seconds, int frequency = 1000) =>
        AudioClip.Create(name, new float[(int)Math.Round(seconds * frequency)], 1, frequency);

    private static AudioSource Source(AudioClip? clip = null)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// At 60 frames a second 0.2 s is 12 frames; pitch divides that, giving 6 at pitch 2 and 24 at
    /// pitch 0.5. Checking one frame before the end and again at the end pins the exact frame, and
    /// the position goes back to zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(2f, 6)]
    [InlineData(0.5f, 24)]
    public void A_clip_plays_for_its_length_scaled_by_pitch_and_then_stops(float pitch, int frames)
    {
        var source = Source(Clip("blip", 0.2));
        source.Pitch = pitch;
        source.Play();

        scene.Frames(frames - 1);
        Assert.True(source.IsPlaying);
        scene.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_clip_played_inside_a_frame_counts_only_the_frames_after_it()
    {
        var source = Source(Clip("blip", 0.2));
        var starter = source.GameObject.AddComponent<PlayOnFirstUpdate>();
        starter.Source = source;

        // Play is called within the first of these 12 frames, which therefore adds nothing: the
        // position is 11/60 s, and the clip needs a 13th frame to end.
        scene.Frames(12);
        Assert.True(source.IsPlaying);
        Assert.Equal(11 / 60f, source.Time, 4);
        scene.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_or_play_continue_from_it()
    {
        var source = Source(Clip("song", 1.0));
        source.Play();
        scene.Frames(30);
        source.Pause();
        // These 60 frames would run past the end of the clip if a paused source still advanced;
        // the position stays at 30/60 = 0.5 s.
        scene.Frames(60);

        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 4);

        source.UnPause();
        scene.Frames(6);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Time, 4);

        // Play on a paused source resumes instead of restarting: six more frames take 0.6 s to 0.7
        // s. Stop, in contrast, drops the position to zero.
        source.Pause();
        source.Play();
        scene.Frames(6);
        Assert.Equal(0.7f, source.Time, 4);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_stopped_source_started_after_a_seek_plays_from_there()
    {
        var source = Source(Clip("song", 1.0));
        // The seek is made while nothing plays, and Play must keep it. From 0.9 s there is 0.1 s
        // left, which is six frames.
        source.Time = 0.9f;
        source.Play();
        scene.Frames(5);
        Assert.True(source.IsPlaying);
        scene.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var source = Source(Clip("loop", 0.5));
        source.Loop = true;
        source.Play();
        // 42 frames are 0.7 s; less one full round of 0.5 s, the position is 0.2 s.
        scene.Frames(42);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 4);
    }

    /// <summary>
    /// Muting sends zero to the device but leaves the Volume property alone, so unmuting brings
    /// back 0.4 without setting it again. Volume itself is clamped, 10 becoming 1.
    /// </summary>
    [Fact]
    public void Mute_and_volume_are_kept_and_reach_the_device_as_one_volume()
    {
        var backend = new RecordingAudioBackend();
        var source = Source(Clip("song", 1.0));
        AudioSystem.For(scene.Host).Backend = backend;
        source.Volume = 0.4f;
        source.Mute = true;
        source.Play();
        scene.Frames(1);
        // The voice is the key under which the backend records volumes, so it is fetched once Play
        // has made it.
        var voice = source.MainVoice!;

        Assert.Equal(0f, backend.Volumes[voice]);
        Assert.Equal(0.4f, source.Volume);
        Assert.True(source.Mute);

        source.Mute = false;
        scene.Frames(1);
        Assert.Equal(0.4f, backend.Volumes[voice], 4);

        source.Volume = 10f;
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_bus_gain_scales_only_the_sources_on_that_bus_and_stays_within_0_to_1()
    {
        var backend = new RecordingAudioBackend();
        var audio = AudioSystem.For(scene.Host);
        audio.Backend = backend;
        var music = Source(Clip("song", 1.0));
        music.Bus = AudioBus.Music;
        music.Volume = 0.8f;
        var effect = Source(Clip("coin", 1.0));
        music.Play();
        effect.Play();

        // The device gets source volume times bus gain: 0.8 * 0.25 = 0.2 for the music, while the
        // effect on its default bus stays at 1.
        audio.SetBusGain(AudioBus.Music, 0.25f);
        scene.Frames(1);
        Assert.Equal(0.2f, backend.Volumes[music.MainVoice!], 4);
        Assert.Equal(1f, backend.Volumes[effect.MainVoice!], 4);

        // A gain that is not a number counts as 0 and one above 1 as 1, so the effect falls silent
        // and the music returns to its own 0.8.
        audio.SetBusGain(AudioBus.Effects, float.NaN);
        audio.SetBusGain(AudioBus.Music, 3f);
        scene.Frames(1);
        Assert.Equal(0f, backend.Volumes[effect.MainVoice!]);
        Assert.Equal(0.8f, backend.Volumes[music.MainVoice!], 4);
    }

    [Fact]
    public void Audio_keeps_real_time_when_the_game_time_is_stopped()
    {
        var source = Source(Clip("blip", 0.2));
        // With the time scale at zero game time stands still, yet the 12 frames still use up the
        // 0.2 s clip.
        Velorun.Engine.Time.TimeScale = 0f;
        source.Play();
        scene.Frames(12);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// IsPlaying covers one-shot voices as well as the main one: here Play has not been called, and
    /// the 0.1 s hit keeps the source playing for six frames.
    /// </summary>
    [Fact]
    public void A_one_shot_counts_as_playing_and_stop_ends_it_too()
    {
        var source = Source(Clip("song", 1.0));
        source.PlayOneShot(Clip("hit", 0.1));
        scene.Frames(3);
        Assert.True(source.IsPlaying);
        scene.Frames(3);
        Assert.False(source.IsPlaying);

        // Two voices now run on the same source; the count of zero shows that Stop ended both and
        // left none in the audio system.
        source.PlayOneShot(Clip("hit", 0.1));
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.For(scene.Host).RunningVoiceCount);
    }

    [Fact]
    public void A_clip_played_at_a_point_removes_its_object_when_it_ends_even_with_game_time_stopped()
    {
        Velorun.Engine.Time.TimeScale = 0f;
        AudioSource.PlayClipAtPoint(Clip("tick", 0.1), new Vector3(1, 2, 3));
        // The static call returns no source, so the object it makes is found by name. It has to
        // remove itself after six frames, since no caller holds it.
        var go = GameObject.Find("One shot audio");
        Assert.NotNull(go);
        Assert.True(go!.GetComponent<AudioSource>()!.IsPlaying);

        scene.Frames(6);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void Disabling_a_source_stops_it_and_a_disabled_source_does_not_play()
    {
        var source = Source(Clip("song", 1.0));
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);

        // Play on an inactive object starts nothing and logs a warning instead of throwing.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains("Can not play a disabled audio source", scene.LogLines.Warnings);
    }

    [Fact]
    public void A_copied_source_plays_on_its_own()
    {
        var source = Source(Clip("song", 1.0));
        source.Play();
        scene.Frames(6);
        // The copy is taken 0.1 s into playback. It inherits neither the running voice nor the
        // position, and stopping the original leaves it playing.
        var copy = EngineObject.Instantiate(source.GameObject).GetComponent<AudioSource>()!;

        Assert.False(copy.IsPlaying);
        copy.Play();
        source.Stop();
        Assert.True(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
    }

    /// <summary>
    /// With a minimum of 10 and a maximum of 30, linear fading gives (30 - 20) / (30 - 10) = 0.5 at
    /// 20 and nothing at 40. Logarithmic fading gives 10 / 20 = 0.5 and stops falling at the
    /// maximum, so at 100 it is still 10 / 30. Both are at full level within the minimum.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 40f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 1f / 3f)]
    public void A_3d_source_fades_with_distance_from_the_listener(AudioRolloffMode mode, float distance, float expected)
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.For(scene.Host).Backend = backend;
        new GameObject("ears").AddComponent<AudioListener>();
        var source = Source(Clip("engine", 1.0));
        source.SpatialBlend = 1f;
        source.RolloffMode = mode;
        source.MinDistance = 10f;
        source.MaxDistance = 30f;
        // The source lies on the positive x axis from the listener, which makes the pan fully
        // right, 1.
        source.Transform.Position = new Vector3(distance, 0, 0);
        source.Play();
        scene.Frames(1);

        Assert.Equal(expected, backend.Volumes[source.MainVoice!], 3);
        Assert.Equal(1f, backend.Pans[source.MainVoice!], 3);
    }

    [Fact]
    public void A_backend_attached_late_starts_the_voices_already_running_at_their_positions()
    {
        var source = Source(Clip("song", 1.0));
        source.Play();
        scene.Frames(30);
        source.Pause();
        var backend = new RecordingAudioBackend();
        AudioSystem.For(scene.Host).Backend = backend;

        // A paused voice is handed over in two steps, started at its position of 30/60 s and then
        // paused, so that a later resume has something to act on.
        Assert.Equal(new[] { "Start song at 0.50", "Pause song" }, backend.Calls);
    }

    /// <summary>
    /// Starts a source from inside a frame, which a test calling Play between frames cannot do.
    /// Source must be set before the first frame runs; the flag keeps later updates from calling
    /// Play again.
    /// </summary>
    private sealed class PlayOnFirstUpdate : Behaviour
    {
        public AudioSource? Source;
        private bool done;

        protected override void Update()
        {
            if (!done)
            {
                done = true;
                Source!.Play();
            }
        }
    }
}
