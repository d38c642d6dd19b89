/*
 * Draws the extra screens in a real 1280x720 window and judges them by object state and by pixels.
 * A typical test opens a scene, builds its UI with a builder class, runs frames, captures pictures
 * through Shot, then counts matching pixels with Count or compares two pictures with
 * MeanDifference. The state behind the screens is static (PlayerPrefs, Configurations.instance,
 * GameServices.Client), so tests set it up before the UI reads it, and those that replace the
 * configuration or the services client put a value back in a finally block. The last test drives
 * the whole flow with real pointer clicks.
 */
using System.Globalization;
using System.Numerics;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.UI;

/// <summary>The prize wheel, the daily bonus, the settings popup and the services views, drawn in the window.</summary>
public class ExtrasWindowTests
{
    /// <summary>
    /// The name is fixed, so pictures from different runs go to the same place and are easy to find
    /// after a failure.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "velorun-extras");
    private readonly ITestOutputHelper output;

    public ExtrasWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        // xUnit creates a new instance for each test, so this runs before each one; it does
        // nothing when the folder exists.
        Directory.CreateDirectory(Folder);
    }

    /// <summary>
    /// Logs the path before capturing, so the test output names the picture even if the capture
    /// throws. The returned pixels use four bytes each, the layout Count walks.
    /// </summary>
    private (byte[] Pixels, int Width, int Height) Shot(WindowScene scene, string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        output.WriteLine("screenshot: " + path);
        return scene.Capture(path);
    }

    /// <summary>
    /// Reads packed pixels of four bytes and ignores the fourth. The array must hold at least w * h
    /// * 4 bytes: 3,686,400 for a 1280x720 picture, which is 921,600 pixels.
    /// </summary>
    private static int Count(byte[] px, int w, int h, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var i = 0; i < w * h * 4; i += 4)
        {
            if (match(px[i], px[i + 1], px[i + 2]))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Turns seconds into frames at 60 per second: 0.5 gives about 30 frames and 1.9 about 114. The
    /// sum is a float, so rounding can shift the count by one.
    /// </summary>
    private static void Seconds(WindowScene scene, float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            scene.Frames(1);
        }
    }

    [WindowFact]
    public void The_wheel_scrolls_its_prize_cards_under_the_pointer_and_shows_the_win()
    {
        using var scene = WindowScene.Open(1280, 720);
        PlayerPrefs.UseMemory();
        // Written with the manager's own format and the invariant culture, so the stored text does
        // not depend on the machine's locale.
        PlayerPrefs.SetString(SpinManager.TIMER_KEY, DateTime.Now.ToString(SpinManager.TIME_FORMAT, CultureInfo.InvariantCulture));
        PlayerDataPersistant.Instance.TicketSpin = 1;
        PlayerDataPersistant.Instance.Coins = 500;
        // Fixes the sequence of GameRandom, so what is drawn from it repeats from run to run.
        GameRandom.Seed(3);
        var wheel = PrizeWheelBuilder.Build();
        wheel.GameObject.SetActive(true);
        scene.Frames(3);
        var (still, w, h) = Shot(scene, "wheel-rest");

        wheel.OnClickSpin();
        Seconds(scene, 0.5f);
        var (moving, _, _) = Shot(scene, "wheel-mid-spin");
        // Together with the half second above, about 2.4 seconds pass since the click; the reward
        // must be set by then.
        Seconds(scene, 1.9f);
        Assert.NotNull(wheel.currentReward);
        var (won, _, _) = Shot(scene, "wheel-win");
        output.WriteLine("paid " + wheel.currentReward!.rewardType + " " + wheel.currentReward.rewardC);

        // Saturated card colours fill the strip; the mid-spin frame differs from the resting one, and the win adds
        // the white glow and confetti.
        bool Card(int r, int g, int b) => Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 80;
        // The match asks for a spread over 80 between the strongest and weakest channel: (200, 60,
        // 60) has 140 and counts, while grey and white have 0. The bar of 100,000 is about 11% of
        // the picture.
        Assert.True(Count(still, w, h, Card) > 100_000, "card pixels at rest");
        Assert.True(Count(moving, w, h, Card) > 100_000, "card pixels mid-spin");
        Assert.NotEqual(still, moving);
        // Blue is left out on purpose of the match: pure white passes as well as gold, so the
        // white glow is counted too.
        bool Gold(int r, int g, int b) => r > 240 && g > 190;
        // Measured against the resting picture, because the cards may already hold such colours
        // before the spin.
        Assert.True(Count(won, w, h, Gold) > Count(still, w, h, Gold) + 5000, "the enlarged prize and its glow");
    }

    [WindowFact]
    public void The_daily_bonus_shows_five_days_with_the_current_one_enlarged()
    {
        using var scene = WindowScene.Open(1280, 720);
        PlayerPrefs.UseMemory();
        Configurations.instance = new Configurations { dailyRewardPrices = new[] { 100, 250, 500, 750, 1500 } };
        try
        {
            var page = DailyBonusBuilder.Build();
            // Both keys must be stored before ShowIfDue decides. With 1 as the last day and a
            // claim one day ago, the next prize is the entry at index 2, which is the 500 the
            // title must name.
            LevelManager.SetUtcDate(UIDailyBonusPage.LAST_CLAIM_KEY, DateTime.UtcNow.AddDays(-1));
            PlayerPrefs.SetInt(UIDailyBonusPage.LAST_DAY_KEY, 1);
            Assert.True(page.ShowIfDue());
            scene.Frames(2);
            var (px, w, h) = Shot(scene, "daily-bonus");
            Assert.Equal("CONGRATS!YOU EARNED DAILY BONUS OF 500", page.title!.Value);
            // Green is held between 111 and 189 and blue below 80, which keeps white and bright
            // yellow out of the count.
            bool Orange(int r, int g, int b) => r > 200 && g is > 110 and < 190 && b < 80;
            Assert.True(Count(px, w, h, Orange) > 5000, "highlighted tile");
        }
        finally
        {
            // The configuration is static and would otherwise carry these prices into later tests.
            Configurations.instance = null;
        }
    }

    [WindowFact]
    public void Bloom_and_colour_grading_change_the_picture_behind_the_settings_popup()
    {
        using var scene = WindowScene.Open(1280, 720);
        PlayerPrefs.UseMemory();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Rotations.Euler(35, 25, 0);
        var camObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camObject.Transform.Position = new Vector3(0f, 2f, -12f);
        var cam = camObject.AddComponent<Camera>();
        // Boxes step to the right and away from the camera, alternating in height and colour: i =
        // 0 is near-white at (1.5, 0.5, 2), i = 1 is red at (3.7, 1.9, 3).
        for (var i = 0; i < 5; i++)
        {
            Box(new Vector3(1.5f + i * 2.2f, 0.5f + 1.4f * (i % 2), 2f + i), i % 2 == 0 ? new Color(1f, 0.97f, 0.85f) : new Color(0.95f, 0.25f, 0.15f));
        }
        Box(new Vector3(0f, -0.5f, 10f), new Color(0.25f, 0.3f, 0.35f), new Vector3(60f, 0.2f, 40f));
        // The loader is given the camera, which is where the Bloom component is looked up below;
        // the loader's own object carries the FPS component read at the end.
        var loader = SettingsPopupBuilder.AddLoader(new GameObject("Settings Loader"), cam, null);
        var popup = SettingsPopupBuilder.Build();
        popup.GameObject.SetActive(true);
        scene.Frames(3);
        // The popup covers the middle of the screen: each picture is taken with it closed.
        (byte[], int, int) Look(string name)
        {
            // Two frames with the popup still open let a toggle set just before take effect, and
            // two more after closing clear it from the picture. The popup is reopened before
            // returning, so the caller can set the next toggle on an active popup.
            scene.Frames(2);
            popup.GameObject.SetActive(false);
            scene.Frames(2);
            var shot = Shot(scene, name);
            popup.GameObject.SetActive(true);
            scene.Frames(1);
            return shot;
        }
        var (off, w, h) = Look("settings-bloom-off");
        // Read after the plain picture, so a later rise can only come from frames drawn once the
        // toggles are in use.
        var before = scene.Window.Renderer.PostProcessedFrames;

        popup.bloom!.IsOn = true;
        scene.Frames(2);
        Assert.True(cam.GetComponent<Bloom>()!.Enabled);
        var (on, _, _) = Look("settings-bloom-on");
        Assert.True(scene.Window.Renderer.PostProcessedFrames > before);

        // Both effects are added while bloom stays on, so the second comparison measures grading
        // and shaft together on top of bloom.
        popup.colorGrading!.IsOn = true;
        popup.Shaft!.IsOn = true;
        var (graded, _, _) = Look("settings-all-effects");

        var bloomChange = MeanDifference(off, on);
        var gradeChange = MeanDifference(on, graded);
        output.WriteLine("bloom mean change " + bloomChange + ", grade mean change " + gradeChange);
        // The mean runs over all bytes on a 0 to 255 scale, so 2.0 stands for an average shift of
        // two levels per byte.
        Assert.True(bloomChange > 2.0, "bloom changes the picture: " + bloomChange);
        Assert.True(gradeChange > 2.0, "grading changes the picture: " + gradeChange);

        popup.bloom.IsOn = false;
        popup.colorGrading.IsOn = false;
        popup.Shaft.IsOn = false;
        var (offAgain, _, _) = Look("settings-effects-off-again");
        // Allows a small difference instead of demanding equal bytes, yet stays well under the 2.0
        // that counts as a visible effect.
        Assert.True(MeanDifference(off, offAgain) < 1.0, "switching every effect off restores the plain picture");

        popup.ShowFPS!.IsOn = true;
        scene.Frames(30);
        var (rate, _, _) = Look("settings-fps");
        var label = loader.GetComponent<FPS>()!.Label!;
        Assert.EndsWith("fps)", label.Value, StringComparison.Ordinal);
        Assert.Equal(FPS.LabelHeight(720), label.FontSize);
        // The label covers little of the screen, hence the low bar: 0.05 over 3,686,400 bytes is a
        // summed difference of about 184,000.
        Assert.True(MeanDifference(offAgain, rate) > 0.05, "the frame-rate label shows");
    }

    [WindowFact]
    public void The_leaderboards_and_achievements_views_list_what_the_services_keep()
    {
        using var scene = WindowScene.Open(1280, 720);
        // The client is static; it is kept here so the finally block can put it back whatever the
        // test does.
        var previous = GameServices.Client;
        // The clock is a fixed delegate, so times the client takes from it are the same in each
        // run.
        var client = new LocalGameServices(null, () => new DateTime(2026, 12, 22, 20, 15, 0));
        GameServices.Client = client;
        try
        {
            client.SignIn(null);
            // Board 0 gets three scores, board 1 one and board 2 two.
            foreach (var (score, board) in new[] { (18250L, 0), (9400L, 0), (4100L, 0), (12800L, 1), (6020L, 2), (5350L, 2) })
            {
                client.ReportScore(score, PlayGameCenterManager.LeaderboardOf(board)!, null);
            }
            client.ReportProgress(PlayGameCenterManager.achievement_reach_5000_meters_in_time_trial, 100.0, null);
            // Left at 45 percent while the one above reaches 100, so the list holds one finished
            // and one unfinished achievement.
            client.ReportProgress(PlayGameCenterManager.achievement_30_sec_of_wrong_lane_driving, 45.0, null);
            var views = GameServicesViewsBuilder.Build();
            scene.Frames(1);

            // Opened through the client and not through the views, which also proves that the
            // built views answer the client's requests.
            client.ShowLeaderboardUI(null);
            scene.Frames(2);
            var (boards, w, h) = Shot(scene, "leaderboards");
            Assert.StartsWith("1. ", views.leaderboardView!.boardLabels[0]!.Value, StringComparison.Ordinal);

            client.ShowAchievementsUI();
            scene.Frames(2);
            var (achievements, _, _) = Shot(scene, "achievements");
            // Opening the achievements must close the leaderboards; otherwise the two views would
            // overlap in the picture.
            Assert.False(views.leaderboardView.GameObject.ActiveSelf);
            // Unlike the wheel's gold, this one needs blue under 110, so white text is not
            // counted.
            bool Gold(int r, int g, int b) => r > 220 && g is > 170 and < 215 && b < 110;
            Assert.True(Count(achievements, w, h, Gold) > Count(boards, w, h, Gold), "the unlocked achievement's gold bar");
        }
        finally
        {
            GameServices.Client = previous;
        }
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void In_the_main_screens_the_bonus_greets_the_player_and_the_wheel_and_graphics_settings_open_with_real_clicks()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);
        var race = RaceSceneBuilder.Build(library.DefaultEndlessBlock);
        SoundManagerBuilder.Create(race.LevelRoot.Transform);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        var screens = ScreensBuilder.Build(canvas.Transform, race);
        var camera = race.Camera.GetComponent<Camera>()!;
        var extras = ExtrasContent.Build(null, screens, camera);
        scene.Frames(3);
        var window = XDoTool.FindWindow("Velorun test");
        // Handed to the click helper so that the window can keep running frames while the real
        // pointer is at work.
        void Frame() => scene.Frames(1);
        void ClickAt(GameObject target)
        {
            var r = target.RectTransform!.ScreenRect;
            // Screen rectangles count y from the bottom and the pointer counts it from the top, so
            // y is flipped: a centre at 200 in a 720 high window is clicked at 520.
            XDoTool.Click(window, (int)r.Center.X, (int)(Screen.Height - r.Center.Y), Frame);
            scene.Frames(2);
        }

        // A first start: the bonus of day one is due on the landing screen.
        Assert.True(extras.DailyBonus.GameObject.ActiveSelf);
        Shot(scene, "scene-daily-bonus");
        // Read before the claim, so the check below measures just the prize: the first entry of
        // the configured prices.
        var coins = PlayerDataPersistant.Instance.Coins;
        ClickAt(extras.DailyBonus.Transform.Find("Panel")!.Find("Claim")!.GameObject);
        Assert.False(extras.DailyBonus.GameObject.ActiveSelf);
        Assert.Equal(coins + Configurations.Instance.dailyRewardPrices[0], PlayerDataPersistant.Instance.Coins);

        ClickAt(screens.Landing.Transform.Find("PrizeWheel")!.GameObject);
        Assert.True(extras.Wheel.GameObject.ActiveSelf);
        Assert.False(screens.Landing.GameObject.ActiveSelf);
        Shot(scene, "scene-wheel");
        ClickAt(extras.Wheel.btns[2].GameObject);
        Assert.False(extras.Wheel.GameObject.ActiveSelf);
        Assert.True(screens.Landing.GameObject.ActiveSelf);
        // Coming back to the landing screen must not offer the bonus again, since today's was
        // claimed above.
        Assert.False(extras.DailyBonus.GameObject.ActiveSelf);

        ClickAt(screens.Landing.Transform.Find("Options")!.GameObject);
        // Depends on the click before it: the Graphics button belongs to the popup that Options
        // opens.
        ClickAt(screens.Popups.popups[0].Transform.Find("Graphics")!.GameObject);
        Assert.True(extras.Settings.GameObject.ActiveSelf);
        var (plain, w, h) = Shot(scene, "scene-settings-bloom-off");
        ClickAt(extras.Settings.bloom!.GameObject);
        Assert.Equal(Settings.ON, PlayerPrefs.GetInt(Settings.BLOOM));
        var (bloomed, _, _) = Shot(scene, "scene-settings-bloom-on");
        var change = MeanDifference(plain, bloomed);
        output.WriteLine("bloom mean change on the landing screen " + change);
        // Here the popup stays open in both pictures and hides part of the scene, so the bar is
        // lower than the 2.0 used with the popup closed.
        Assert.True(change > 0.3, "bloom shows on the landing scene: " + change);

        // The frame rate the player picks holds from the next frame and is kept.
        scene.Window.FrameCap = -1;
        scene.Frames(1);
        Assert.Equal(60, scene.Window.AppliedFrameRate);
        ClickAt(extras.Settings.frameRateDrop!.GameObject);
        // Looked up after the list is opened by the click. Inactive rows are filtered out, and
        // Single throws unless exactly one active row has index 2.
        var row144 = EngineObject.FindObjectsOfType<Dropdown.ListItem>().Single(item => item.Index == 2 && item.IsActiveAndEnabled);
        Shot(scene, "scene-settings-frame-rates");
        ClickAt(row144.GameObject);
        // The preference keeps the row's index, 2, and not the rate; the window and the caption
        // show the 144 it maps to.
        Assert.Equal(2, PlayerPrefs.GetInt(FrameRateChoice.FRAME_RATE));
        Assert.Equal(144, scene.Window.AppliedFrameRate);
        Assert.Equal("144", extras.Settings.frameRateDrop.CaptionText!.Value);
        output.WriteLine("screenshots in " + Folder);
    }

    /// <summary>
    /// Averages the absolute difference over all bytes, the fourth of each pixel included. Both
    /// pictures must have the same size: a shorter second array throws, a longer one has its tail
    /// ignored, and two empty arrays give NaN.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sum += Math.Abs(a[i] - b[i]);
        }
        return sum / (double)a.Length;
    }

    /// <summary>
    /// The mesh is built around the origin with white vertices; the colour comes from the material
    /// and the place from the transform. Without a size the box is given (2, 2, 2).
    /// </summary>
    private static void Box(Vector3 position, Color color, Vector3? size = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size ?? new Vector3(2f, 2f, 2f), Color.White);
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("box");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("paint") { Color = color };
        go.Transform.Position = position;
    }
}
