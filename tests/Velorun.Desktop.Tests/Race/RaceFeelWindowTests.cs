/*
 * Stages moments of a race in a 1280 by 720 window and checks the feedback they give: wider view,
 * shake, red edges, reward labels, progress strip and controls card. Most tests begin with the
 * nested Race, which opens the scene, starts a quick race and returns once the state is Racing;
 * they then change the run directly or spawn traffic, let some frames pass, and read components
 * and captured pixels. The controls card test builds its own scene, because it looks at the time
 * before the start. Effects are short, so the frame counts between a cause and its capture matter.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

/// <summary>A quick race in the window with its display, looked at for the feel of speed and the feedback of the display.</summary>
public sealed class RaceFeelWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "velorun-race-feel");

    private sealed class Race : IDisposable
    {
        public Race(params string[] args)
        {
            // Marks the controls card as already shown, so it stays out of these races. The
            // first-race test starts from empty preferences instead, and there the card must
            // appear.
            PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
            // Set before QuickRace.Create, since a seed meant for the next run has to be in place
            // when that run begins.
            RunTaping.NextSeed = 5;
            Scene = WindowScene.Open(Width, Height);
            // The switch goes in front of the caller's arguments: Race("--mode", "Multi") is
            // parsed as --quick-race --mode Multi.
            QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race" }.Concat(args).ToArray(), out _)!);
            Scene.Frames(150);
            // Through the 3-2-1.
            Assert.True(Scene.Until(() => GamePlay.Instance?.GameState == GamePlay.GameplayStates.Racing, 300), "the race starts");
        }

        public WindowScene Scene { get; }

        /// <summary>
        /// Looked up anew on each read, so it follows the current GamePlay instance and needs a
        /// race to exist.
        /// </summary>
        public PlayerMovement Car => GamePlay.Instance!.player!;

        public GamePlay Run => GamePlay.Instance!;

        public void Dispose()
        {
            Scene.Dispose();
            // Drops the controls flag set by the constructor, so that it does not reach the next
            // test.
            PlayerPrefs.UseMemory();
        }
    }

    private (byte[] Pixels, int Width, int Height) Shoot(Race race, string name)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name + ".png");
        output.WriteLine(path);
        return race.Scene.Capture(path);
    }

    /// <summary>
    /// The edges are fractions of the picture, and the size comes from the constants, so the pixels
    /// must be from a window opened by Race. For example, left 0.94 and right 1 cover about the
    /// last 77 of 1280 columns.
    /// </summary>
    private static int CountPixels(byte[] px, Func<byte, byte, byte, bool> match, float left, float top, float right, float bottom) =>
        Pixels.Count(px, Width, Height, match, left, top, right, bottom);

    [WindowFact]
    public void Nitro_widens_the_view_and_streaks_the_roadsides()
    {
        using var race = new Race();
        var cam = Camera.Main!;
        var plainFov = cam.FieldOfView;
        var plain = Shoot(race, "nitro-off");

        // Charge and button are set on the run itself, so neither a key nor charging time is
        // needed. The 100 frames that follow give the view time to widen.
        race.Run.NitroRatio = 1f;
        race.Run.NitroButtonPressed = true;
        race.Scene.Frames(100);
        var effects = cam.GetComponent<CameraEffects>()!;
        var streaks = cam.GetComponent<SpeedStreaks>()!;
        var nitro = Shoot(race, "nitro-on");
        output.WriteLine($"field of view {plainFov:0.0} without nitro, {cam.FieldOfView:0.0} with it; speed {race.Car.Speed:0} m/s, streaks {streaks.Intensity:0.00}");

        Assert.True(race.Car.NitroActive);
        // Four fifths of the configured widening is enough, so the easing need not have finished:
        // with a nitroWiden of 10, the view must open by more than 8.
        Assert.True(cam.FieldOfView - plainFov > 0.8f * effects.nitroWiden);
        Assert.True(streaks.Intensity > 0f, "no speed lines at nitro speed");
        static bool Streak(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
        // Counts the left and right quarters between 20 and 75 percent of the height, leaving out
        // the road in the middle. These numbers go to the output for a reader; the check on the
        // streaks is the one on Intensity.
        var sidesPlain = CountPixels(plain.Pixels, Streak, 0f, 0.2f, 0.25f, 0.75f) + CountPixels(plain.Pixels, Streak, 0.75f, 0.2f, 1f, 0.75f);
        var sidesNitro = CountPixels(nitro.Pixels, Streak, 0f, 0.2f, 0.25f, 0.75f) + CountPixels(nitro.Pixels, Streak, 0.75f, 0.2f, 1f, 0.75f);
        output.WriteLine($"bright roadside pixels {sidesPlain} without nitro, {sidesNitro} with it");
        Assert.Empty(race.Scene.LogLines.Errors);
    }

    [WindowFact]
    public void A_crash_shakes_the_view_flashes_the_edge_red_and_takes_a_health_pip()
    {
        using var race = new Race();
        static bool Red(byte r, byte g, byte b) => r > 150 && g < 90 && b < 90;
        var before = Shoot(race, "before-crash");
        // The flash is looked for in the outer 6 percent on each side. Red already there, such as
        // a passing car, is counted now so that it can be set against the later picture.
        var redBefore = CountPixels(before.Pixels, Red, 0f, 0f, 0.06f, 1f) + CountPixels(before.Pixels, Red, 0.94f, 0f, 1f, 1f);

        var spawner = (SpawnManager)RaceHooks.Spawner!;
        var traffic = spawner.SpawnObject(new SpawnableObjectClass(ObjectsPool.ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f), 1, 0f, race.Car.CurrLaneTraffic, Vector3.Zero)!;
        var body = traffic.OpponentRigidbody!;
        var car = race.Car.Transform.Position;
        // The spawned car is moved to 7 m ahead in the player's line. At 30 percent of the
        // player's speed the gap closes at the other 70 percent: at 50 m/s that is 35 m/s, so
        // contact comes within 0.2 s.
        body.Position = new Vector3(car.X, 0f, car.Z + 7f);
        body.Velocity = new Vector3(0f, 0f, race.Car.Speed * 0.3f);
        var frames = 0;
        // A negative LastCollisionTime means no contact yet. Stepping one frame at a time stops
        // right at the hit, while shake and flash are fresh, and 60 frames is the limit if the
        // cars never meet.
        while (traffic.LastCollisionTime < 0f && frames++ < 60)
        {
            race.Scene.Frames(1);
        }
        Assert.True(traffic.LastCollisionTime >= 0f, "no contact");
        race.Scene.Frames(3);
        var follow = Camera.Main!.GetComponent<FollowPlayer>()!;
        var shaking = follow.NoiseStrength;
        var crash = Shoot(race, "crash");
        var redCrash = CountPixels(crash.Pixels, Red, 0f, 0f, 0.06f, 1f) + CountPixels(crash.Pixels, Red, 0.94f, 0f, 1f, 1f);
        output.WriteLine($"red edge pixels {redBefore} before, {redCrash} at the crash; shake strength {shaking:0.00}; health {race.Run.CarHealth}");

        Assert.True(shaking > 0f, "the view did not shake");
        // The two strips hold about 110,000 pixels, so 2000 more red ones is under 2 percent of
        // them: a faint rim is enough.
        Assert.True(redCrash > redBefore + 2000, "no red edge");
        Assert.Equal(GamePlay.MAX_HEALTH - 1, race.Run.CarHealth);
        var pips = EngineObject.FindObjectOfType<HealthPips>()!;
        // The pips must agree with the health checked above, which makes this 1 hold while
        // MAX_HEALTH is 2. A change to that constant needs a change here.
        Assert.Equal(1, pips.ShownHealth);
    }

    [WindowFact]
    public void Near_misses_and_coins_rise_as_labels_by_the_car()
    {
        using var race = new Race();
        race.Run.UpdateNearMiss(1);
        race.Scene.Frames(8);
        // Raising the counter is enough to bring up a label; no coin has to be spawned or hit. The
        // near-miss label must still be alive 18 frames after its own event for both to be
        // counted.
        race.Run.CoinsCollected += 5;
        race.Scene.Frames(10);
        var floaters = EngineObject.FindObjectOfType<RewardFloaters>()!;
        Assert.Equal(2, floaters.ActiveCount);
        var shot = Shoot(race, "floaters");
        static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && b < 120;
        Assert.True(CountPixels(shot.Pixels, Gold, 0.3f, 0.25f, 0.8f, 0.75f) > 80, "no coin label by the car");
    }

    [WindowFact]
    public void The_multiplayer_race_shows_both_cars_on_a_strip_with_the_gap()
    {
        using var race = new Race("--mode", "Multi");
        race.Scene.Frames(240);
        var strip = EngineObject.FindObjectOfType<MultiProgressStrip>()!;
        Assert.True(strip.holder!.ActiveInHierarchy, "no progress strip in the multiplayer race");
        Shoot(race, "multi-strip");
        output.WriteLine($"player {strip.PlayerProgress:0.000}, rival {strip.RivalProgress:0.000}, gap {strip.Gap:0} m");
        Assert.InRange(strip.PlayerProgress, 0.001f, 1f);
        // The text shows whole metres without a sign, so a gap of -12.4 must read "12" whichever
        // car leads. MathF.Round takes halves to the even number, so 12.5 also gives "12".
        Assert.Equal(MathF.Round(MathF.Abs(strip.Gap)).ToString(System.Globalization.CultureInfo.InvariantCulture), strip.gapText!.Value);
    }

    [WindowFact]
    public void The_first_race_shows_the_controls_card_on_its_pre_race_screen_before_the_start()
    {
        // The Race helper is no use here: it marks the card as shown and returns after the
        // countdown. This test goes through the landing screen's button instead and looks while
        // GamePlayStarted is still false.
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(Width, Height);
        Velorun.Content.GameScenes.Register(scene.Host.Scenes);
        scene.Host.Scenes.LoadScene(Velorun.Content.FrontEndContent.MAIN_INDEX);
        scene.Frames(90);
        var main = Velorun.Content.GameScenes.Main!;
        WindowScene.ClaimDailyBonus(main);
        main.Screens.Landing.Transform.Find("QuickRace")!.Find("ONE WAY")!.GetComponent<Button>()!.OnClick.Invoke();
        scene.Frames(30);
        var hint = EngineObject.FindObjectOfType<ControlsHint>()!;
        Assert.True(hint.IsShown);
        Assert.False(GamePlay.Instance!.GamePlayStarted);
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, "first-run-controls.png");
        output.WriteLine(path);
        scene.Capture(path);
    }
}
