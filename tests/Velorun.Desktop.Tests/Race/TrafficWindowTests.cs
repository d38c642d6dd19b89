/*
 * Sets up traffic, coins and a checkpoint gate in a 960 by 540 quick race and checks that their
 * effects can be seen. The nested Race starts the run with a fixed seed and turns off the
 * canvases, so that colour counts are of the road and not of the display. Each test finds or
 * spawns an object through the SpawnManager, lets frames pass, captures pictures with Shoot and
 * compares pixel counts for one colour. A count means little alone, since scenery shares these
 * colours, so most checks set one picture against another.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

/// <summary>A quick race in the window, looked at where traffic signals, where the car hits it and where it takes a coin.</summary>
public sealed class TrafficWindowTests(ITestOutputHelper output)
{
    private const int Width = 960;
    private const int Height = 540;
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "velorun-traffic");

    private sealed class Race : IDisposable
    {
        public Race(params string[] args)
        {
            PlayerPrefs.UseMemory();
            // Set before the race is created, so that the run starting there can take it.
            RunTaping.NextSeed = 11;
            Scene = WindowScene.Open(Width, Height);
            QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race" }.Concat(args).ToArray(), out _)!);
            // This constructor does not wait for the Racing state, so a test that needs a moving
            // car runs further frames itself.
            Scene.Frames(90);
            // The screens stay up but are not drawn: the pictures are of the road.
            foreach (var canvas in EngineObject.FindObjectsOfType<Canvas>())
            {
                // Affects the canvases that exist now; one created later in a test would be drawn
                // and counted.
                canvas.Enabled = false;
            }
        }

        public WindowScene Scene { get; }

        public PlayerMovement Car => GamePlay.Instance!.player!;

        /// <summary>
        /// The cast holds as long as the race registers a SpawnManager as its spawner.
        /// </summary>
        public SpawnManager Spawner => (SpawnManager)RaceHooks.Spawner!;

        public ObjectsPool Pools => ObjectsPool.Registered!;

        public void Dispose()
        {
            Scene.Dispose();
            PlayerPrefs.UseMemory();
        }
    }

    private static (byte[] Pixels, int Width, int Height) Shoot(Race race, string name, ITestOutputHelper output)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        output.WriteLine(path);
        return race.Scene.Capture(path);
    }

    private static int CountPixels(byte[] px, Func<byte, byte, byte, bool> match) => CountPixels(px, match, 0f, 0f, 1f, 1f);

    /// <summary>Pixels matching within the part of the picture given in fractions of its width and height.</summary>
    private static int CountPixels(byte[] px, Func<byte, byte, byte, bool> match, float left, float top, float right, float bottom) =>
        Pixels.Count(px, Width, Height, match, left, top, right, bottom);

    /// <summary>
    /// (255, 160, 0) counts; yellow fails on too much green, white on green and blue.
    /// </summary>
    private static bool Amber(byte r, byte g, byte b) => r > 200 && g > 100 && g < 200 && b < 80;

    [WindowFact]
    public void A_car_about_to_change_lanes_blinks_its_indicators()
    {
        using var race = new Race("--autopilot");
        OpponentMovement? signalling = null;
        // Nobody can say which car will signal or when, so the autopilot drives for up to 3600
        // frames until one does.
        for (var frame = 0; frame < 3600 && signalling is null; frame++)
        {
            race.Scene.Frames(1);
            // Walks the spawner's linked list of opponents. The loop does not stop at a match, so
            // when several cars signal in one frame the last in the list is taken.
            for (var car = race.Spawner.__opponents.Head; car is not null; car = car.next)
            {
                var ahead = car.CurrentDistanceFromFromPlayer;
                // SignalSide is 0 when a car does not signal. The distance must lie between 20 and
                // 230 m ahead, which leaves out cars the player is about to pass and those far
                // down the road.
                if (car.SignalSide != 0 && ahead is > 20f and < 230f)
                {
                    signalling = car;
                }
            }
        }
        Assert.NotNull(signalling);

        // The chase camera stays with the player; this one rides just behind the signalling car. The road's gold
        // coins would pass for lit amber, so they are taken off the road.
        GamePlay.Instance!.MainCamera!.GameObject.SetActive(false);
        // Coins are gathered first and switched off afterwards, so the walk along next is not
        // upset should a coin leave the list on being switched off.
        var coins = new List<GameObject>();
        for (var bonus = race.Spawner.__bonuses.Head; bonus is not null; bonus = bonus.next)
        {
            coins.Add(bonus.GameObject);
        }
        coins.ForEach(c => c.SetActive(false));
        // Takes over the main camera tag from the chase camera that was just switched off.
        var watcher = new GameObject("Watcher") { Tag = Tags.MainCamera };
        watcher.AddComponent<Camera>().FarClipPlane = 900f;
        var camera = watcher.Transform;
        var lights = signalling.GetComponent<TrafficIndicators>()!;
        var lit = 0;
        var dark = 0;
        // Stops as soon as one lit and one dark picture have been seen, after 40 shots, or when
        // the car ends its signal, since later pictures would tell nothing about blinking.
        for (var shot = 0; shot < 40 && (lit == 0 || dark == 0) && signalling.SignalSide != 0; shot++)
        {
            var p = signalling.Transform.Position;
            // The camera sits 9 m behind and 2.6 m up, moved 1.5 m to the side away from the
            // signal: with SignalSide 1 the X offset is -1.5. It is placed again for each shot
            // because the car keeps moving.
            camera.Position = p + new Vector3(-signalling.SignalSide * 1.5f, 2.6f, -9f);
            camera.LookAt(p + new Vector3(0f, 0.8f, 0f));
            var (px, _, _) = Shoot(race, "indicators" + shot, output);
            // The watched car fills the middle of the picture; streetlights and signs elsewhere do not count.
            var amber = CountPixels(px, Amber, 0.3f, 0.3f, 0.7f, 0.8f);
            if (lights.LitSide != 0)
            {
                lit = Math.Max(lit, amber);
            }
            else
            {
                // One is added so that 0 can keep meaning "no dark picture yet": a dark picture
                // without any amber stores 1 and lets the loop end. The later lines take the one
                // off again.
                dark = Math.Max(dark, 1 + amber);
            }
        }
        output.WriteLine("amber pixels lit " + lit + ", dark " + (dark - 1));
        Assert.True(lit > 20, "no lit indicator seen");
        // Lit pictures must hold more than twice the amber of dark ones. With 60 lit and 10 dark,
        // stored as 11, the test is 60 > 20.
        Assert.True(lit > 2 * (dark - 1), "the indicators do not blink");
    }

    [WindowFact]
    public void Hitting_traffic_throws_sparks_and_a_flash_and_a_coin_bursts_when_taken()
    {
        using var race = new Race();
        race.Scene.Frames(120);
        var before = Shoot(race, "before-hit", output);

        // A slow car put right in front of the player's nose.
        var traffic = race.Spawner.SpawnObject(new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f), 1, 0f, race.Car.CurrLaneTraffic, Vector3.Zero)!;
        var body = traffic.OpponentRigidbody!;
        var car = race.Car.Transform.Position;
        // At 40 m/s the player closes these 7 m at 28 m/s, in at most 0.25 s, well before it could
        // change lanes.
        body.Position = new Vector3(car.X, 0f, car.Z + 7f);
        body.Velocity = new Vector3(0f, 0f, race.Car.Speed * 0.3f);
        var frames = 0;
        while (traffic.LastCollisionTime < 0f && frames++ < 60)
        {
            race.Scene.Frames(1);
        }
        Assert.True(traffic.LastCollisionTime >= 0f, "no contact");
        // Two frames let the sparks spread without giving them time to die.
        race.Scene.Frames(2);
        var hit = Shoot(race, "hit", output);

        // Lets the light of the hit fade and the player drive on before gold is counted, as Gold
        // and Spark overlap in colour.
        race.Scene.Frames(90);
        var coins = race.Spawner.SpawnObject(new SpawnableObjectClass(ObjectsPool.ObjectType.BonusCoin, 0, 0f, 0f, 0f, 0f), 1, 0f, race.Car.CurrLaneTraffic, Vector3.Zero)!;
        // Relies on the newest object standing last in ActiveOpponents. No frame runs between the
        // spawn and this line, so nothing else can be added after the coin.
        var coin = race.Spawner.ActiveOpponents[^1];
        // Read again, because the car has moved on since the hit.
        car = race.Car.Transform.Position;
        coin.GetComponent<Rigidbody>()!.Position = new Vector3(car.X, 0f, car.Z + 3f);
        static bool Spark(byte r, byte g, byte b) => r > 230 && g > 150 && b < 170;
        static bool Gold(byte r, byte g, byte b) => r > 200 && g > 150 && g < 235 && b < 110;
        // The burst lives a fraction of a second; look at a few frames of it and keep the brightest.
        var goldBurst = 0;
        // The first look comes 6 frames after the coin is placed, the next ones 2 frames apart,
        // four at the most. All use one file name, so the last picture stays on disk.
        for (var shot = 0; shot < 4 && goldBurst <= 40; shot++)
        {
            race.Scene.Frames(shot == 0 ? 6 : 2);
            goldBurst = Math.Max(goldBurst, CountPixels(Shoot(race, "coin-burst", output).Pixels, Gold));
        }
        var sparksBefore = CountPixels(before.Pixels, Spark);
        var sparksAfter = CountPixels(hit.Pixels, Spark);
        output.WriteLine($"spark pixels before {sparksBefore}, at the hit {sparksAfter}; gold at the burst {goldBurst}");
        Assert.True(sparksAfter > sparksBefore + 300, "no flash or sparks at the hit");
        Assert.True(goldBurst > 40, "no coin burst");
        // Pixels alone could come from a coin lying on the road; the counter shows that it was
        // really taken.
        Assert.True(GamePlay.Instance!.CoinsCollected > 0);
    }

    [WindowFact]
    public void A_checkpoint_gate_spans_the_road_ahead_with_coins_on_a_lane()
    {
        using var race = new Race();
        race.Scene.Frames(60);
        var before = Shoot(race, "before-gate", output);
        race.Spawner.SpawnObject(new SpawnableObjectClass(ObjectsPool.ObjectType.Checkpoint, 0, 0f, 0f, 0f, 0f), 1, 0f, 0, new Vector3(0f, 0f, -165f));
        // The Z offset is 15 less than the gate's, -180 against -165, which starts the coins 15 m
        // before the gate for a car driving towards +Z.
        race.Spawner.SpawnObject(new SpawnableObjectClass(ObjectsPool.ObjectType.BonusCoin, 0, 0f, 0f, 0f, 0f), 5, 5f, 1, new Vector3(0f, 0f, -180f));
        var gate = Shoot(race, "gate", output);

        static bool White(byte r, byte g, byte b) => r > 225 && g > 225 && b > 225;
        // Lane markings and bright sky may be white too, so the gate must add 200 pixels to what
        // was there before it.
        var whiteBefore = CountPixels(before.Pixels, White);
        var whiteGate = CountPixels(gate.Pixels, White);
        output.WriteLine($"white pixels before {whiteBefore}, with the gate {whiteGate}");
        Assert.True(whiteGate > whiteBefore + 200, "no chequered gate in view");
    }
}
