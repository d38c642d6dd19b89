/*
 * Checks clips whose samples are made later by a loader on a worker thread. The loader blocks on
 * the release event, so a test decides when the samples become ready: it can play the clip while
 * they are missing, then set the event, wait with WaitLoaded and run frames to let the audio
 * system notice. The loads counter shows how often the loader ran.
 */
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Audio;

public sealed class DeferredClipTests : IDisposable
{
    private const int Rate = 1000;
    private readonly HeadlessScene scene = new();
    private readonly ManualResetEventSlim release = new();
    private int loads;

    public void Dispose()
    {
        // The event is set first so that a loader still waiting can finish; disposing the event
        // under it would fail the worker.
        release.Set();
        scene.Dispose();
        release.Dispose();
    }

    // One second of a ramp, made only once the test lets the worker go on.
    private AudioClip Song(int madeLength = Rate) => AudioClip.CreateDeferred("song", 1, Rate, Rate, () =>
    {
        // The loader runs off the test's thread, hence the atomic increment.
        Interlocked.Increment(ref loads);
        release.Wait();
        return Enumerable.Range(0, madeLength).Select(i => i / (float)Rate).ToArray();
    });

    private static AudioSource Speaker(string name, AudioClip clip)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private RecordingAudioBackend Device()
    {
        var backend = new RecordingAudioBackend();
        AudioSystem.For(scene.Host).Backend = backend;
        return backend;
    }

    /// <summary>
    /// Polls for up to five seconds. It runs no frames, so a waiting source does not start until
    /// the test steps the scene.
    /// </summary>
    private static void WaitLoaded(AudioClip clip) => Assert.True(SpinWait.SpinUntil(() => clip.IsLoaded, 5000), "the samples were not made");

    [Fact]
    public void A_source_playing_a_clip_still_being_made_waits_at_the_start_and_plays_from_there_once_it_is_ready()
    {
        var backend = Device();
        var clip = Song();
        var source = Speaker("speaker", clip);
        source.Loop = true;

        // The length comes from the declared 1000 frames at 1000 Hz and needs no samples.
        Assert.Equal(1f, clip.Length);
        source.Play();
        scene.Frames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(backend.Calls);

        release.Set();
        WaitLoaded(clip);
        // The first frame after loading starts the voice at zero and adds no time; the 30 that
        // follow bring it to 0.5 s.
        scene.Frames(1);
        Assert.Equal(new[] { "Start song at 0.00" }, backend.Calls);
        Assert.Equal(0f, source.Time);
        scene.Frames(30);
        Assert.Equal(0.5f, source.Time, 4);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_waiting_source_paused_or_stopped_reaches_the_device_only_when_it_plays_on()
    {
        var backend = Device();
        var clip = Song();
        var paused = Speaker("paused", clip);
        paused.Play();
        paused.Pause();
        var stopped = Speaker("stopped", clip);
        stopped.Play();
        stopped.Stop();
        release.Set();
        WaitLoaded(clip);
        // Ready samples alone must not start either source: one is paused, the other stopped. The
        // paused one reaches the device on the frame after UnPause.
        scene.Frames(5);
        Assert.Empty(backend.Calls);
        Assert.False(stopped.IsPlaying);

        paused.UnPause();
        scene.Frames(1);
        Assert.Equal(new[] { "Start song at 0.00" }, backend.Calls);
    }

    [Fact]
    public void Unloaded_samples_are_made_again_on_the_next_play_and_a_read_waits_for_them()
    {
        var clip = Song();
        // The event has to be open before Data is read, because that read blocks this thread until
        // the loader is done. Sample 500 of the ramp is 500 / 1000 = 0.5.
        release.Set();
        Assert.Equal(0.5f, clip.Data[500]);
        Assert.True(clip.IsLoaded);

        clip.UnloadAudioData();
        Assert.False(clip.IsLoaded);
        Assert.Equal(1f, clip.Length);

        var source = Speaker("speaker", clip);
        source.Play();
        WaitLoaded(clip);
        // Of the seven frames the first starts the voice and the other six count, giving 6/60 s.
        scene.Frames(7);
        Assert.Equal(6 / 60f, source.Time, 4);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void A_loader_that_makes_the_wrong_length_is_an_error_and_the_clip_stays_silent()
    {
        var clip = Song(madeLength: 10);
        release.Set();

        // The failure shows twice: the read throws, and the log names both lengths, 10 made
        // against 1000 declared.
        var failure = Assert.Throws<InvalidOperationException>(() => clip.Data.ToArray());
        Assert.Contains("\"song\" could not be made", failure.Message);
        Assert.Contains(scene.LogLines.Errors, e => e.Contains("made 10 samples instead of 1000", StringComparison.Ordinal));
        Assert.False(clip.IsLoaded);
    }
}
