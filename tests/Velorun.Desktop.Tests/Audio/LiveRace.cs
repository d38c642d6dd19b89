using System.Diagnostics;
using Velorun.Bench;
using Velorun.Cli;
using Velorun.Engine;
using Velorun.Engine.Raylib;
using Velorun.Race;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Audio;

/// <summary>
/// A quick race on the null sink, stepped at 60 frames a second either in real time (as the device plays) or as
/// fast as it goes (to reach a moment worth hearing), with the device's output recorded while it runs in real time
/// and each cue's clip looked for around the moment it was due.
/// </summary>
internal sealed class LiveRace : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly GameHost host;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ITestOutputHelper output;
    private double gameSeconds;
    private OutputRecording? recording;
    private double recordedFrom;

    private LiveRace(GameHost host, ITestOutputHelper output)
    {
        this.host = host;
        this.output = output;
    }

    public GamePlay Run => GamePlay.Instance!;

    public PlayerMovement Player => Run.player!;

    /// <summary>Seconds since the recording started.</summary>
    public double Now => clock.Elapsed.TotalSeconds - recordedFrom;

    /// <summary>Opens the audio device (on the null sink opened before), builds the race and runs it until it is racing.</summary>
    public static LiveRace Start(ITestOutputHelper output, params string[] arguments)
    {
        PlayerPrefs.UseMemory();
        var race = new LiveRace(new GameHost(new ManualClock()), output);
        try
        {
            Assert.NotNull(RaylibAudioBackend.Attach(race.host));
            QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race" }.Concat(arguments).ToArray(), out _)!);
            race.gameSeconds = race.clock.Elapsed.TotalSeconds;
            var waited = Stopwatch.StartNew();
            while (GamePlay.Instance?.GameState != GamePlay.GameplayStates.Racing && waited.Elapsed < TimeSpan.FromSeconds(30))
            {
                race.RunFor(0.1);
            }
            Assert.Equal(GamePlay.GameplayStates.Racing, race.Run.GameState);
            return race;
        }
        catch
        {
            race.Dispose();
            throw;
        }
    }

    /// <summary>Runs the game in step with the wall clock, as the device plays.</summary>
    public void RunFor(double seconds)
    {
        var until = clock.Elapsed.TotalSeconds + seconds;
        while (clock.Elapsed.TotalSeconds < until)
        {
            if (gameSeconds < clock.Elapsed.TotalSeconds)
            {
                host.Step(Frame);
                gameSeconds += Frame;
            }
            else
            {
                Thread.Sleep(2);
            }
        }
    }

    /// <summary>Runs the game in real time until <paramref name="done"/> holds; false when it did not within the time given.</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        var until = clock.Elapsed.TotalSeconds + seconds;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > until)
            {
                return false;
            }
            RunFor(Frame);
        }
        return true;
    }

    /// <summary>Steps the game as fast as it goes until <paramref name="ready"/> holds (or <paramref name="gameSecondsAtMost"/> pass), then goes on in real time.</summary>
    public bool FastForward(Func<bool> ready, double gameSecondsAtMost)
    {
        var steps = (int)(gameSecondsAtMost / Frame);
        var found = false;
        for (var i = 0; i < steps && !(found = ready()); i++)
        {
            host.Step(Frame);
        }
        gameSeconds = clock.Elapsed.TotalSeconds;
        return found;
    }

    /// <summary>Starts recording and runs until the first sound arrives, then a little more so the moments after it are heard whole.</summary>
    public void StartRecording(NullAudioDevice device)
    {
        recording = device.Record();
        var started = clock.Elapsed.TotalSeconds;
        while (recording.Frames == 0 && clock.Elapsed.TotalSeconds - started < 5)
        {
            RunFor(0.05);
        }
        recordedFrom = clock.Elapsed.TotalSeconds;
        RunFor(1.0);
    }

    public float[] StopRecording()
    {
        var heard = recording!.Stop();
        output.WriteLine("recorded " + (heard.Length / 2.0 / OutputRecording.Rate).ToString("0.00") + " s over " + Now.ToString("0.00") + " s");
        return heard;
    }

    /// <summary>
    /// How well <paramref name="clip"/> matches the recording in the stretch from <paramref name="before"/> seconds
    /// before its moment to just after it could have ended; also says how far it stands over the race's sound in
    /// the second and a half up to <paramref name="bedUntil"/> (its own moment unless given).
    /// </summary>
    public float Match(float[] heard, AudioClip clip, double at, double before = 0.4, double? bedUntil = null)
    {
        var from = Math.Max(0, (int)((at - before) * OutputRecording.Rate)) * 2;
        var to = Math.Min(heard.Length, (int)((at + clip.Length + 0.6) * OutputRecording.Rate) * 2);
        if (to <= from)
        {
            output.WriteLine(clip.Name + ": the recording ends before its moment");
            return 0f;
        }
        var (match, offset) = ClipFinder.Find(heard.AsSpan(from, to - from), OutputRecording.Rate, clip);
        output.WriteLine(clip.Name + ": match " + match.ToString("0.00") + " at " + (from / 2.0 / OutputRecording.Rate + offset - at).ToString("+0.00;-0.00")
            + " s from its moment, " + OverTheMix(heard, clip, from / 2 + (int)(offset * OutputRecording.Rate), (int)((bedUntil ?? at) * OutputRecording.Rate)).ToString("+0.0;-0.0")
            + " LU over the race before it");
        return match;
    }

    // The clip's loudest 400 ms (of its first two seconds) against the second and a half of output up to the bed's end.
    private static float OverTheMix(float[] heard, AudioClip clip, int frame, int bedEnd)
    {
        var rate = OutputRecording.Rate;
        bedEnd = Math.Min(bedEnd, heard.Length / 2);
        var bed = Math.Max(0, bedEnd - rate * 3 / 2);
        var length = Math.Min(heard.Length / 2 - frame, (int)(Math.Min(2.0, clip.Length) * rate));
        if (bedEnd - bed < rate / 2 || length <= 0)
        {
            return float.NaN;
        }
        return CaptureMeter.MaxMomentary(heard.AsSpan(frame * 2, length * 2), rate) - CaptureMeter.IntegratedLoudness(heard.AsSpan(bed * 2, (bedEnd - bed) * 2), rate);
    }

    public void Dispose()
    {
        recording?.Dispose();
        host.Dispose();
        PlayerPrefs.UseMemory();
    }
}
