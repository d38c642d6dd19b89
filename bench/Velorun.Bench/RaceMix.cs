using Velorun.Cli;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Bench;

/// <summary>
/// A real race's sound: a seeded headless quick race on the autopilot whose audio system plays into the game's
/// own mixer, pulled a frame's worth at a time at 48 kHz as a device would, with each bus's share kept for
/// metering and every clip start noted with its moment. The autopilot can let go part-way, so the race has a crash.
/// </summary>
public sealed class RaceMix
{
    public const int Rate = 48000;

    private RaceMix(float[] mix, float[][] buses, List<(string Clip, AudioBus Bus, double At)> cues, (float Min, float Max) engineFirings, Drive[] driving)
    {
        Mix = mix;
        Buses = buses;
        Cues = cues;
        EngineFirings = engineFirings;
        Driving = driving;
    }

    /// <summary>What the car's engine was doing in a frame: pulling, off the throttle (braking or coasting), on nitro.</summary>
    public enum Drive : byte
    {
        Pulling,
        Off,
        Nitro,
    }

    /// <summary>What the car's engine did in each frame of the mix (a sixtieth of a second each).</summary>
    public Drive[] Driving { get; }

    /// <summary>What the device would play: interleaved stereo, limited.</summary>
    public float[] Mix { get; }

    /// <summary>Each bus's share before the limiter, in <see cref="AudioBus"/> order.</summary>
    public float[][] Buses { get; }

    /// <summary>Every clip started, its bus and the second of the mix it started at.</summary>
    public List<(string Clip, AudioBus Bus, double At)> Cues { get; }

    /// <summary>The fewest and most firings a second the car's engine made while racing (its gears' revs).</summary>
    public (float Min, float Max) EngineFirings { get; }

    public static RaceMix Record(int world, double seconds, int seed, double letGoAt = double.MaxValue, string mode = "Single")
    {
        GameSounds.Register();
        foreach (var name in GameSounds.WorldMusic)
        {
            // Ready before the race, so the music starts on the same frame in every recording.
            GameSounds.Get(name).LoadAudioData();
        }
        while (GameSounds.WorldMusic.Any(n => !GameSounds.Get(n).IsLoaded))
        {
            Thread.Sleep(10);
        }
        var prefs = Path.Combine(Path.GetTempPath(), "velorun-mix-" + Environment.ProcessId + ".json");
        var options = LaunchOptions.Parse(new[]
        {
            "--headless", "--quick-race", "--autopilot", "--mode", mode, "--world", world.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", prefs,
        }, out var error) ?? throw new ArgumentException(error);
        GameRandom.Seed(seed);
        Application.IsHeadless = true;
        PlayerPrefs.UseFile(prefs);
        var session = new RunSession(options);
        var clock = new ManualClock();
        using var host = new GameHost(clock, session.Input);
        session.Start(host);
        var mixer = new SoftwareMixer(Rate);
        var log = new CueLog(mixer);
        AudioSystem.For(host).Backend = log;
        const double dt = 1.0 / 60.0;
        const int frameSamples = Rate / 60 * SoftwareMixer.Channels;
        var frame = new float[frameSamples];
        var frameBuses = new float[frameSamples * 4];
        // Up to the race: the menus' sound is not part of it.
        for (var i = 0; i < 60 * 60 && GameScenes.Main?.Race.Run is not { GamePlayStarted: true }; i++)
        {
            clock.Advance(dt);
            host.RunFrame();
            mixer.Render(frame);
        }
        var total = (int)(seconds / dt);
        var mix = new float[total * frameSamples];
        var buses = Enumerable.Range(0, 4).Select(_ => new float[mix.Length]).ToArray();
        var driving = new Drive[total];
        var min = float.MaxValue;
        var max = 0f;
        log.Start(mixer.FramesRendered);
        for (var i = 0; i < total; i++)
        {
            if (i == (int)Math.Min(int.MaxValue, letGoAt / dt) && GameObject.Find("QuickRace")?.GetComponent<Autopilot>() is { } autopilot)
            {
                // Nobody steers: the car runs on in its lane into the traffic.
                autopilot.Enabled = false;
            }
            clock.Advance(dt);
            host.RunFrame();
            Array.Clear(frameBuses);
            mixer.Render(frame, frameBuses);
            frame.CopyTo(mix, i * frameSamples);
            for (var b = 0; b < 4; b++)
            {
                Array.Copy(frameBuses, b * frameSamples, buses[b], i * frameSamples, frameSamples);
            }
            if (GameObject.FindWithTag(Tags.Player)?.GetComponent<PlayerMovement>() is { } car)
            {
                driving[i] = car.NitroActive ? Drive.Nitro : car.EngineLoad <= 0f ? Drive.Off : Drive.Pulling;
            }
            if (GameObject.FindWithTag(Tags.Player)?.GetComponent<PlayerSounds>()?.EngineSource is { IsPlaying: true } engine)
            {
                var firings = EngineSound.FiringRate(engine.Pitch);
                min = Math.Min(min, firings);
                max = Math.Max(max, firings);
            }
        }
        File.Delete(prefs);
        return new RaceMix(mix, buses, log.Cues, (min == float.MaxValue ? 0f : min, max), driving);
    }

    /// <summary>Passes everything to the mixer and notes each clip started, and when.</summary>
    private sealed class CueLog(SoftwareMixer mixer) : IAudioBackend
    {
        private long from = long.MaxValue;

        public readonly List<(string Clip, AudioBus Bus, double At)> Cues = new();

        public void Start(long framesRendered) => from = framesRendered;

        void IAudioBackend.Start(AudioVoice voice)
        {
            if (mixer.FramesRendered >= from && voice.Clip is { } clip)
            {
                Cues.Add((clip.Name, voice.Source?.Bus ?? AudioBus.Effects, (mixer.FramesRendered - from) / (double)Rate));
            }
            mixer.Start(voice);
        }

        public void Stop(AudioVoice voice) => mixer.Stop(voice);

        public void Pause(AudioVoice voice) => mixer.Pause(voice);

        public void Resume(AudioVoice voice) => mixer.Resume(voice);

        public void SetVolume(AudioVoice voice, float volume) => mixer.SetVolume(voice, volume);

        public void SetPitch(AudioVoice voice, float pitch) => mixer.SetPitch(voice, pitch);

        public void SetPan(AudioVoice voice, float pan) => mixer.SetPan(voice, pan);

        public void Update() => mixer.Update();
    }
}
