/*
 * Checks that stored settings take effect when a scene starts, when the popup opens and when a
 * control is moved. SettingsScene writes the preferences first, then builds a camera, an ambience
 * source, the loader that applies stored choices and the popup, which stays closed until Open.
 * Switches are stored a frame after they move, while dropdowns are stored at once, so the tests
 * step frames for the former only. The last tests cover the frame rate display, its label size and
 * its smoothing.
 */
using Velorun.Content;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

public class SettingsTests
{
    /// <summary>The game's settings popup and a loader whose camera carries the three image effects.</summary>
    private sealed class SettingsScene : UIScene
    {
        /// <summary>
        /// The base scene is set up first, as C# runs the base constructor before this body. The
        /// callback then writes preferences before the loader exists, so the loader finds them as
        /// if left by an earlier session.
        /// </summary>
        public SettingsScene(Action? stored = null)
        {
            stored?.Invoke();
            var camObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
            Camera = camObject.AddComponent<Camera>();
            Ambience = new GameObject("Ambience").AddComponent<AudioSource>();
            Ambience.Clip = AudioClip.Create("wind", new float[1000], 1, 100);
            // A looping clip does not run out, so IsPlaying depends on the switch and not on how
            // long the test takes.
            Ambience.Loop = true;
            Loader = SettingsPopupBuilder.AddLoader(new GameObject("Settings Loader"), Camera, Ambience);
            Popup = SettingsPopupBuilder.Build();
            // Gives the loader one frame to apply the stored choices; the popup is still closed at
            // this point.
            Frames(1);
        }

        public Camera Camera { get; }
        public AudioSource Ambience { get; }
        public SettingsLoader Loader { get; }
        public Settings Popup { get; }

        /// <summary>
        /// The frame after activation lets the popup fill its controls from the stored values and
        /// apply them.
        /// </summary>
        public void Open()
        {
            Popup.GameObject.SetActive(true);
            Frames(1);
        }
    }

    /// <summary>
    /// On is stored as 3, so a stored 1 still reads as off. Null stands for a preference that was
    /// not stored at all.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(null, false)]
    public void A_switch_reads_on_only_for_a_stored_three(int? stored, bool on)
    {
        using var scene = new SettingsScene(() =>
        {
            if (stored is { } v)
            {
                PlayerPrefs.SetInt(Settings.BLOOM, v);
                PlayerPrefs.SetInt(Settings.AMBIENT_SOUND, v);
            }
        });
        // Checked before Open, so these two results come from the loader; the two after Open show
        // that the popup's switches agree.
        Assert.Equal(on, scene.Camera.GetComponent<Bloom>()!.Enabled);
        Assert.Equal(on, scene.Ambience.IsPlaying);
        scene.Open();
        Assert.Equal(on, scene.Popup.bloom!.IsOn);
        Assert.Equal(on, scene.Popup.AmbientSound!.IsOn);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void Vertical_sync_is_off_for_zero_one_for_three_and_left_alone_otherwise(int stored, int count)
    {
        using var scene = new SettingsScene(() => PlayerPrefs.SetInt(Settings.VSYNC, stored));
        // Set after the scene has started, as a marker for what opening the popup does. With 0
        // stored it becomes 0 and with 3 it becomes 1, but 1 and 2 are no known switch values and
        // leave the marker at 2.
        QualitySettings.VSyncCount = 2;
        scene.Open();
        Assert.Equal(count, QualitySettings.VSyncCount);
    }

    /// <summary>
    /// Stored values are choices, not sample counts: 3 means 8 samples. A value outside the list,
    /// such as 7, turns anti-aliasing off.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 8)]
    [InlineData(7, 0)]
    public void The_anti_aliasing_choice_gives_zero_two_four_or_eight_samples(int stored, int samples)
    {
        using var scene = new SettingsScene(() => PlayerPrefs.SetInt(Settings.ANTI_ALIASING, stored));
        // Starts from a value other than 0, so the cases that expect 0 show that opening the popup
        // writes the setting.
        QualitySettings.AntiAliasing = 2;
        scene.Open();
        Assert.Equal(samples, QualitySettings.AntiAliasing);
    }

    [Fact]
    public void Stored_choices_hold_from_the_scene_start_without_opening_the_panel()
    {
        using var scene = new SettingsScene(() =>
        {
            PlayerPrefs.SetInt(Settings.COLOR_GRADING_KEY, Settings.ON);
            PlayerPrefs.SetInt(Settings.SHOW_FPS, Settings.ON);
            PlayerPrefs.SetInt(Settings.ANTI_ALIASING, 2);
        });
        Assert.False(scene.Popup.GameObject.ActiveSelf);
        Assert.True(scene.Camera.GetComponent<ColorGrading>()!.Enabled);
        // Nothing was stored for sun shafts, so they stay off; this shows that the loader treats
        // each effect by its own key.
        Assert.False(scene.Camera.GetComponent<SunShafts>()!.Enabled);
        Assert.Single(scene.Loader.GameObject.GetComponents<FPS>());
        Assert.Equal(4, QualitySettings.AntiAliasing);
        // With no resolution stored, the start leaves the screen at its default size.
        Assert.Equal(new Resolution(Screen.DefaultWidth, Screen.DefaultHeight), Screen.CurrentResolution);
    }

    [Fact]
    public void A_switch_is_stored_one_frame_after_it_moves_and_then_applied()
    {
        using var scene = new SettingsScene();
        scene.Open();
        var bloom = scene.Camera.GetComponent<Bloom>()!;
        Assert.False(bloom.Enabled);
        scene.Popup.bloom!.IsOn = true;
        // Moving the switch writes nothing yet. The store and the effect both follow in the next
        // frame, which is why each change here is followed by Frames(1).
        Assert.False(PlayerPrefs.HasKey(Settings.BLOOM));
        scene.Frames(1);
        Assert.Equal(3, PlayerPrefs.GetInt(Settings.BLOOM));
        Assert.True(bloom.Enabled);

        scene.Popup.colorGrading!.IsOn = true;
        scene.Frames(1);
        Assert.Equal(3, PlayerPrefs.GetInt(Settings.COLOR_GRADING_KEY));
        Assert.True(scene.Camera.GetComponent<ColorGrading>()!.Enabled);

        scene.Popup.AmbientSound!.IsOn = true;
        scene.Frames(1);
        Assert.True(scene.Ambience.IsPlaying);
        scene.Popup.AmbientSound.IsOn = false;
        scene.Frames(1);
        // The fallback of -1 separates a stored 0 from a missing key, so this proves that
        // switching off is written too.
        Assert.Equal(0, PlayerPrefs.GetInt(Settings.AMBIENT_SOUND, -1));
        Assert.False(scene.Ambience.IsPlaying);
    }

    [Fact]
    public void The_frame_rate_switch_adds_one_display_and_removes_it_again()
    {
        using var scene = new SettingsScene();
        scene.Open();
        scene.Popup.ShowFPS!.IsOn = true;
        scene.Frames(2);
        Assert.Single(scene.Loader.GameObject.GetComponents<FPS>());
        // Applying the same setting a second time must not add a second display.
        scene.Popup.UpdateSettings(Settings.SHOW_FPS);
        Assert.Single(scene.Loader.GameObject.GetComponents<FPS>());
        Assert.NotNull(GameObject.Find("FPS Label"));

        scene.Popup.ShowFPS.IsOn = false;
        scene.Frames(2);
        Assert.Empty(scene.Loader.GameObject.GetComponents<FPS>());
        // The label is an object of its own, apart from the FPS component, and has to disappear
        // along with it.
        Assert.Null(GameObject.Find("FPS Label"));
    }

    [Fact]
    public void Sizes_larger_than_the_monitor_are_not_offered()
    {
        using var scene = new SettingsScene();
        // The headless monitor's largest mode is 1920 x 1080.
        scene.Popup.resolutionListWidth = new[] { 1280, 2560, 1920, 1920 };
        // The two lists are paired by index. 2560 x 1440 is too large both ways and 1920 x 1200 is
        // too high alone, so either dimension is enough to drop a size.
        scene.Popup.resolutionListHeight = new[] { 720, 1440, 1200, 1080 };
        scene.Open();
        Assert.Equal(new[] { "1280 x 720", "1920 x 1080" }, scene.Popup.resolutionDrop!.Options.Select(o => o.Text));
        // The dropdown value counts the sizes offered, not the full list: 1 gives 1920 x 1080,
        // although place 1 in the arrays is 2560 x 1440.
        scene.Popup.resolutionDrop.Value = 1;
        Assert.Equal(new Resolution(1920, 1080), Screen.CurrentResolution);
    }

    [Fact]
    public void Dropdowns_store_at_once_and_set_quality_texture_limit_and_window_size()
    {
        using var scene = new SettingsScene();
        scene.Open();
        scene.Popup.qualityDrop!.Value = 2;
        scene.Popup.textureSampler!.Value = 1;
        scene.Popup.resolutionDrop!.Value = 1;
        // Entry 2 of the quality dropdown is stored as level 5, so this preference holds the
        // quality level and not the position. The texture limit and the resolution below are
        // stored as 1, the same number as the entry chosen.
        Assert.Equal(5, PlayerPrefs.GetInt(Settings.QUALITY));
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        Assert.Equal(1, PlayerPrefs.GetInt(Settings.TEXTURE_SAMPLER));
        Assert.Equal(1, QualitySettings.MasterTextureLimit);
        Assert.Equal(1, PlayerPrefs.GetInt(Settings.RESOLUTION));
        Assert.Equal(new Resolution(1024, 576), Screen.CurrentResolution);
    }

    /// <summary>
    /// A size is offered when both dimensions fit the free area. With 1920 x 1040 the 1920 x 1080
    /// entry is dropped for 40 missing pixels of height, while 1024 x 600 leaves two sizes.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, "960 x 540,1024 x 576")]
    [InlineData(1280, 720, "960 x 540,1024 x 576,1152 x 648,1280 x 720")]
    [InlineData(1920, 1080, "960 x 540,1024 x 576,1152 x 648,1280 x 720,1366 x 768,1600 x 900,1920 x 1080")]
    [InlineData(1920, 1040, "960 x 540,1024 x 576,1152 x 648,1280 x 720,1366 x 768,1600 x 900")]
    public void The_resolution_list_offers_every_size_the_screens_free_part_holds_smaller_ones_included(int width, int height, string offered)
    {
        using var scene = new SettingsScene();
        // The free area is reported before the popup opens, because the list of sizes is made from
        // it then.
        Screen.ReportWorkArea(width, height);
        scene.Open();

        Assert.Equal(offered.Split(','), scene.Popup.resolutionDrop!.Options.Select(o => o.Text));
        scene.Popup.resolutionDrop.Value = 1;
        Assert.Equal(new Resolution(1024, 576), Screen.CurrentResolution);
    }

    /// <summary>
    /// Choices 0 to 4 are known, and 4 gives -1, which means no limit. 5 and -1 lie outside the
    /// list, so they fall back to 60 and are logged; choice 3 also gives 60 here, but without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(null, 60, false)]
    [InlineData(0, 60, false)]
    [InlineData(1, 120, false)]
    [InlineData(2, 144, false)]
    [InlineData(3, 60, false)]
    [InlineData(4, -1, false)]
    [InlineData(5, 60, true)]
    [InlineData(-1, 60, true)]
    public void The_stored_frame_rate_holds_from_the_scene_start_and_an_unknown_one_is_reported_and_read_as_60(int? stored, int target, bool warned)
    {
        // A rate that no case expects, set before the scene, so a result of 60 shows that the
        // loader wrote it.
        Application.TargetFrameRate = 30;
        using var scene = new SettingsScene(() =>
        {
            if (stored is { } v)
            {
                PlayerPrefs.SetInt(FrameRateChoice.FRAME_RATE, v);
            }
        });
        Assert.Equal(target, Application.TargetFrameRate);
        Assert.Equal(warned, scene.LogLines.Contains("FrameRate"));
        scene.Open();
        // An unknown choice shows the name of entry 0, as does a missing one, so the popup agrees
        // with the rate in use.
        Assert.Equal(FrameRateChoice.Names[warned ? 0 : stored ?? 0], scene.Popup.frameRateDrop!.CaptionText!.Value);
    }

    [Fact]
    public void A_frame_rate_choice_is_stored_and_applied_at_once_and_vertical_sync_stays_apart()
    {
        using var scene = new SettingsScene();
        scene.Open();
        scene.Popup.vSync!.IsOn = true;
        scene.Frames(1);
        scene.Popup.frameRateDrop!.Value = FrameRateChoice.UNLIMITED;
        Assert.Equal(FrameRateChoice.UNLIMITED, PlayerPrefs.GetInt(FrameRateChoice.FRAME_RATE));
        Assert.Equal(-1, Application.TargetFrameRate);
        // Vertical sync has a preference of its own, and choosing a frame rate must not change
        // either its count or its stored value.
        Assert.Equal(1, QualitySettings.VSyncCount);
        scene.Popup.frameRateDrop.Value = 2;
        Assert.Equal(144, Application.TargetFrameRate);
        Assert.Equal(Settings.ON, PlayerPrefs.GetInt(Settings.VSYNC));
    }

    /// <summary>
    /// 1080 / 36 gives 30 and 720 / 36 gives 20. A screen 31 high would give less than 1, so the
    /// lower bound of 10 applies.
    /// </summary>
    [Theory]
    [InlineData(1080, 30)]
    [InlineData(720, 20)]
    [InlineData(31, 10)]
    public void The_frame_rate_label_is_a_thirty_sixth_of_the_screen_high_and_never_unreadable(int screen, int label) =>
        Assert.Equal(label, FPS.LabelHeight(screen));

    [Fact]
    public void The_frame_rate_figures_settle_on_a_smoothed_frame_time()
    {
        using var scene = new UIScene();
        var fps = new GameObject("Camera").AddComponent<FPS>();
        var label = DefaultControls.CreateText("Rate", DefaultControls.CreateCanvas("Canvas").Transform, "", 20, new System.Numerics.Vector2(200f, 30f));
        var display = label.GameObject.AddComponent<FPSDisplay>();
        display.fpsText = label;
        // 200 equal frames give the smoothed time room to reach the real one. 1 / 0.0167 is about
        // 59.9, shown as 60, and FPSDisplay must repeat the text of the FPS label.
        scene.Host.StepFrames(200, 0.0167);
        Assert.Equal("16.7 ms (60 fps)", fps.Label!.Value);
        Assert.Equal("16.7 ms (60 fps)", label.Value);
    }

    [Fact]
    public void The_frame_rate_reads_the_real_rate_while_the_game_clock_stands_still()
    {
        using var scene = new UIScene();
        var fps = new GameObject("Camera").AddComponent<FPS>();
        scene.Host.StepFrames(60, 0.02);
        // With the game clock stopped, 120 more frames of 0.02 seconds must still read as 50 per
        // second, so the figure has to come from unscaled time.
        Time.TimeScale = 0f;
        scene.Host.StepFrames(120, 0.02);
        Assert.Equal("20.0 ms (50 fps)", fps.Label!.Value);
        // TimeScale is static and outlives this scene, so it is put back for the tests that
        // follow.
        Time.TimeScale = 1f;
    }
}
