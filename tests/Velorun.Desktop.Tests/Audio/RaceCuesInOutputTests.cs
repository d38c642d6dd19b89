using System.Numerics;
using Velorun.Bench;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Audio;

/// <summary>
/// Drives a real race in real time on the null sink, fires what a player fires or waits for what the race does,
/// records what the device plays and looks for each cue's clip in the recording with a matched filter.
/// </summary>
public sealed class RaceCuesInOutputTests(ITestOutputHelper output)
{
    // A match this close only comes from the clip itself: the music and engine alone stay under 0.1. A quiet clip
    // under a loud engine (the nitro's burn) still reaches 0.3.
    private const float Found = 0.2f;

    public enum RaceEvent
    {
        NearMiss,
        Checkpoint,
        RivalPass,
    }

    [Fact]
    public void Nitro_slow_motion_and_the_last_seconds_are_heard_in_the_device_output_when_the_race_fires_them()
    {
        using var device = NullAudioDevice.Open();
        if (!Recordable(device))
        {
            return;
        }
        using var race = LiveRace.Start(output, "--world", "1", "--mode", "FreeRide");
        var run = race.Run;
        // The run empties both bars as it gets going.
        race.RunFor(2.0);
        // Full bars, as pickups would leave them, and the nitro key up.
        CarDrivingControls.Shared.TriggerNitro(false);
        run.NitroRatio = 1f;
        run.SlowmoRatio = 1f;
        race.RunFor(1.0);

        race.StartRecording(device);
        race.RunFor(0.5);
        var cues = new List<(string Clip, double At)>();
        void Fire(string clip, Action action)
        {
            cues.Add((clip, race.Now));
            action();
        }
        Fire(GameSounds.NitroStart, () => CarDrivingControls.Shared.TriggerNitro(true));
        // The burn is a two-second loop started with the nitro: its second round is heard clear of the start.
        cues.Add((GameSounds.NitroBurn, race.Now + GameSounds.Get(GameSounds.NitroBurn).Length));
        race.RunFor(4.3);
        var burning = race.Player.NitroActive;
        CarDrivingControls.Shared.TriggerNitro(false);
        race.RunFor(1.5);
        Fire(GameSounds.SlowMotionIn, () => CarDrivingControls.Shared.TriggerSlowMo());
        race.RunFor(1.5);
        Fire(GameSounds.SlowMotionOut, () => CarDrivingControls.Shared.TriggerSlowMo());
        race.RunFor(1.5);
        Fire(GameSounds.TimeOut, () => run.GamePlayTime = 5.02f);
        race.RunFor(GameSounds.Get(GameSounds.TimeOut).Length + 1.0);
        var heard = race.StopRecording();
        Assert.True(burning, "the nitro did not burn");

        var matches = cues.Select(c => (c.Clip, Match: race.Match(heard, GameSounds.Get(c.Clip), c.At, bedUntil: cues[0].At))).ToList();
        Assert.All(matches, m => Assert.True(m.Match >= Found, m.Clip + " is not in the output (match " + m.Match.ToString("0.00") + ")"));
        // Before any cue, the same filter finds none of them in the music and engine alone.
        var quiet = heard.AsSpan(0, (int)(cues[0].At * OutputRecording.Rate) * 2);
        var (unfired, _) = ClipFinder.Find(quiet, OutputRecording.Rate, GameSounds.Get(GameSounds.NitroStart));
        output.WriteLine("nitro before it fires: " + unfired.ToString("0.00"));
        Assert.True(unfired < 0.25f, "the filter finds nitro where there is none: " + unfired);
    }

    [Fact]
    public void The_brakes_are_heard_while_they_bite_and_not_once_the_car_is_down_to_where_they_stop_slowing_it()
    {
        using var device = NullAudioDevice.Open();
        if (!Recordable(device))
        {
            return;
        }
        using var race = LiveRace.Start(output, "--world", "1", "--mode", "FreeRide");
        race.RunFor(2.0);
        race.StartRecording(device);
        var squeal = GameSounds.Get(GameSounds.BrakeSqueal);

        var pressed = race.Now;
        var from = race.Player.Speed;
        CarDrivingControls.Shared.OnDownPointer(true);
        Assert.True(race.RunUntil(() => race.Player.BrakeBite > 0f, 1), "the brakes did not bite");
        Assert.True(race.RunUntil(() => race.Player.BrakeBite == 0f, 6), "the brakes never let the car settle");
        var settled = race.Now;
        output.WriteLine("braked from " + from.ToString("0.0") + " to " + race.Player.Speed.ToString("0.0") + " m/s in " + (settled - pressed).ToString("0.00") + " s");
        // The key stays down.
        race.RunFor(squeal.Length + 1.5);
        CarDrivingControls.Shared.OnDownPointer(false);
        var heard = race.StopRecording();

        Assert.True(settled - pressed > squeal.Length, "the brakes bit for less than one round of the squeal");
        var biting = race.Match(heard, squeal, pressed);
        var held = race.Match(heard, squeal, settled + 0.8);
        Assert.True(biting >= Found, "the squeal is not in the output while the brakes bite (match " + biting.ToString("0.00") + ")");
        Assert.True(held < 0.1f, "the squeal goes on with the car at the brakes' floor (match " + held.ToString("0.00") + ")");
    }

    [Theory]
    [InlineData(RaceEvent.NearMiss)]
    [InlineData(RaceEvent.Checkpoint)]
    [InlineData(RaceEvent.RivalPass)]
    public void What_the_race_does_is_heard_in_the_device_output(RaceEvent happening)
    {
        using var device = NullAudioDevice.Open();
        if (!Recordable(device))
        {
            return;
        }
        var scene = Scenes[happening];
        using var race = LiveRace.Start(output, scene.Arguments);
        Assert.True(race.FastForward(() => scene.Near(race), 120), happening + ": the race never came near it");
        race.StartRecording(device);
        var before = scene.Count(race);
        var provoked = race.Now;
        scene.Provoke?.Invoke(race);
        Assert.True(race.RunUntil(() => scene.Count(race) > before, 10), happening + ": did not happen in the race");
        var at = race.Now;
        var clip = GameSounds.Get(scene.Clip);
        race.RunFor(clip.Length + 1.0);
        var heard = race.StopRecording();

        var match = race.Match(heard, clip, at, scene.HeardBefore, provoked);
        Assert.True(match >= Found, scene.Clip + " is not in the output (match " + match.ToString("0.00") + ")");
    }

    private bool Recordable(NullAudioDevice device)
    {
        if (!device.CanRecord)
        {
            output.WriteLine("Skipped: needs pulseaudio and parec to record the output (" + device.Kind + ").");
        }
        return device.CanRecord;
    }

    // How each happening is reached, brought about when the race needs a push, counted by the race itself, and how
    // long before the count its sound may start.
    private sealed record Scene(string[] Arguments, string Clip, Func<LiveRace, bool> Near, Func<LiveRace, int> Count, Action<LiveRace>? Provoke = null, double HeardBefore = 0.4);

    private static readonly Dictionary<RaceEvent, Scene> Scenes = new()
    {
        // A car held just ahead in the player's lane, where the slipstream probe finds it.
        [RaceEvent.NearMiss] = new(
            new[] { "--world", "1", "--mode", "FreeRide" },
            GameSounds.PickupBackwash,
            race => true,
            race => race.Run.nearMissCount,
            race => CarAhead.Place(race.Player.Transform, 8f)),
        [RaceEvent.Checkpoint] = new(
            new[] { "--world", "1", "--mode", "FreeRide", "--autopilot-no-nitro" },
            GameSounds.ReachedMileStone,
            race => MetresToNextGate(race) < 2.5f * Math.Max(10f, race.Player.Speed),
            race => RunStatistics.Checkpoints),
        // Once one car leads, the player brakes to let the rival by or fires nitro to get by it. The rival's own count
        // of the lead changing comes a metre after the pass is heard.
        [RaceEvent.RivalPass] = new(
            new[] { "--world", "1", "--mode", "Multi" },
            GameSounds.RivalPass,
            race => MathF.Abs(RivalGap(race)) > 4f,
            race => EngineObject.FindObjectOfType<RivalCar>(true)?.LeadChanges ?? 0,
            race =>
            {
                if (RivalGap(race) < 0f)
                {
                    CarDrivingControls.Shared.OnDownPointer(true);
                }
                else
                {
                    race.Run.NitroRatio = 1f;
                    CarDrivingControls.Shared.TriggerNitro(true);
                }
            },
            HeardBefore: 2.0),
    };

    private static float MetresToNextGate(LiveRace race)
    {
        var z = race.Player.Transform.Position.Z;
        var next = float.MaxValue;
        foreach (var gate in EngineObject.FindObjectsOfType<Checkpoint2>())
        {
            var ahead = gate.Transform.Position.Z - z;
            if (ahead > 0f && !gate.entered)
            {
                next = Math.Min(next, ahead);
            }
        }
        return next;
    }

    // Metres the rival is ahead of the player (behind: less than 0).
    private static float RivalGap(LiveRace race) =>
        RaceHooks.Multiplayer?.Rival?.GameObject is { } rival ? rival.Transform.Position.Z - race.Player.Transform.Position.Z : 0f;

    /// <summary>A box on the traffic layer held a set distance ahead of the car it follows, as a car tailed closely.</summary>
    private sealed class CarAhead : Behaviour
    {
        private Transform follow = null!;
        private float metres;

        public static void Place(Transform follow, float metres)
        {
            var go = new GameObject("Car ahead") { Tag = "Traffic", Layer = LayerMask.Traffic };
            go.Transform.Position = follow.Position + new Vector3(0f, 0.75f, metres);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
            var ahead = go.AddComponent<CarAhead>();
            ahead.follow = follow;
            ahead.metres = metres;
        }

        protected override void FixedUpdate() => GetComponent<Rigidbody>()!.MovePosition(follow.Position + new Vector3(0f, 0.75f, metres));
    }
}
