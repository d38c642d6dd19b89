using System.Collections;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The graphics settings panel: six switches and five dropdowns stored in the preferences and applied to the engine
/// and to the main camera's image effects. A switch is stored as 3 for on and 0 for off and reads as on only when
/// exactly 3.
/// </summary>
public class Settings : Behaviour
{
    public const int ON = 3;
    public const int OFF = 0;

    public const string AMBIENT_SOUND = "AmbientSound";
    public const string SHAFT = "Shaft";
    public const string COLOR_GRADING_KEY = "colorGrading";
    public const string COLOR_GRADING = "ColorGrading";
    public const string BLOOM = "Bloom";
    public const string SHOW_FPS = "ShowFPS";
    public const string VSYNC = "vSync";
    public const string QUALITY = "Quality";
    public const string RESOLUTION = "Resolution";
    public const string ANTI_ALIASING = "AntiAliasing";
    public const string TEXTURE_SAMPLER = "TextureSampler";

    private static readonly int[] Samples = { 0, 2, 4, 8 };
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public Toggle? AmbientSound;
    public Toggle? Shaft;
    public Toggle? colorGrading;
    public Toggle? bloom;
    public Toggle? ShowFPS;
    public Toggle? vSync;
    public Dropdown? resolutionDrop;
    public Dropdown? qualityDrop;
    public Dropdown? antiAliasing;
    public Dropdown? textureSampler;
    public Dropdown? frameRateDrop;
    public int[] resolutionListWidth = { 1280, 1600, 1920 };
    public int[] resolutionListHeight = { 720, 900, 1080 };

    public static bool IsOn(string key) => PlayerPrefs.GetInt(key, OFF) == ON;

    /// <summary>Switches an image effect of a camera, when the camera has one.</summary>
    public static void EnableEffect<T>(Camera? camera, bool on) where T : ImageEffect
    {
        if (camera.IsAlive() && camera!.GetComponent<T>() is { } effect)
        {
            effect.Enabled = on;
        }
    }

    protected override void Start()
    {
        KeepSizesTheMonitorHolds();
        Show(AmbientSound, AMBIENT_SOUND);
        Show(Shaft, SHAFT);
        Show(colorGrading, COLOR_GRADING_KEY);
        Show(ShowFPS, SHOW_FPS);
        Show(bloom, BLOOM);
        Show(vSync, VSYNC);
        ShowQuality();
        Show(resolutionDrop, RESOLUTION);
        Show(antiAliasing, ANTI_ALIASING);
        Show(textureSampler, TEXTURE_SAMPLER);
        if (frameRateDrop.IsAlive())
        {
            frameRateDrop!.SetValueWithoutNotify(FrameRateChoice.Stored());
        }
        ApplyStored();
    }

    // Both the options popup under this panel and this panel choose the quality: each shows the level the engine runs at.
    protected override void OnEnable()
    {
        ShowQuality();
        QualitySettings.Changed += ShowQuality;
    }

    protected override void OnDisable() => QualitySettings.Changed -= ShowQuality;

    /// <summary>Applies every stored choice but the quality level, which is shown and left to the options popup.</summary>
    public void ApplyStored()
    {
        UpdateSettings(RESOLUTION);
        UpdateSettings(ANTI_ALIASING);
        UpdateSettings(TEXTURE_SAMPLER);
        UpdateSettings(COLOR_GRADING);
        UpdateSettings(SHOW_FPS);
        UpdateSettings(BLOOM);
        UpdateSettings(VSYNC);
        UpdateSettings(FrameRateChoice.FRAME_RATE);
        UpdateSettings(SHAFT);
    }

    /// <summary>
    /// Drops the offered sizes that are larger than the screen's free part (the desktop's work area), so no choice
    /// pushes the window off the screen, and names the rest in the resolution dropdown.
    /// </summary>
    public void KeepSizesTheMonitorHolds()
    {
        var maxWidth = Screen.WorkArea.Width;
        var maxHeight = Screen.WorkArea.Height;
        var widths = new List<int>();
        var heights = new List<int>();
        for (var i = 0; i < resolutionListWidth.Length && i < resolutionListHeight.Length; i++)
        {
            if (resolutionListWidth[i] <= maxWidth && resolutionListHeight[i] <= maxHeight)
            {
                widths.Add(resolutionListWidth[i]);
                heights.Add(resolutionListHeight[i]);
            }
        }
        resolutionListWidth = widths.ToArray();
        resolutionListHeight = heights.ToArray();
        if (resolutionDrop.IsAlive())
        {
            resolutionDrop!.ClearOptions();
            var names = new string[widths.Count];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = widths[i] + " x " + heights[i];
            }
            resolutionDrop.AddOptions(names);
        }
    }

    public void Set_AmbientSound() => StartCoroutine(StoreSwitch(AmbientSound, AMBIENT_SOUND, null));

    public void Set_Shaft() => StartCoroutine(StoreSwitch(Shaft, SHAFT, SHAFT));

    public void Set_colorGrading() => StartCoroutine(StoreSwitch(colorGrading, COLOR_GRADING_KEY, COLOR_GRADING));

    public void Set_ShowFPS() => StartCoroutine(StoreSwitch(ShowFPS, SHOW_FPS, SHOW_FPS));

    public void Set_bloom() => StartCoroutine(StoreSwitch(bloom, BLOOM, BLOOM));

    public void Set_vSync() => StartCoroutine(StoreSwitch(vSync, VSYNC, VSYNC));

    /// <summary>The quality dropdown: the same three choices as the options popup's, chosen the same way.</summary>
    public void SetQualityLevel() => QualityChoice.Choose(qualityDrop.IsAlive() ? qualityDrop!.Value : 0);

    public void SetResolution() => StoreDropdown(resolutionDrop, RESOLUTION);

    public void SetAntiAliasing() => StoreDropdown(antiAliasing, ANTI_ALIASING);

    public void SetTextureSampler() => StoreDropdown(textureSampler, TEXTURE_SAMPLER);

    public void SetFrameRate() => StoreDropdown(frameRateDrop, FrameRateChoice.FRAME_RATE);

    /// <summary>Applies one stored setting to the engine or to the loader's camera.</summary>
    public void UpdateSettings(string name)
    {
        switch (name)
        {
            case SHAFT:
                EnableEffect<SunShafts>(MainCamera(), IsOn(SHAFT));
                break;
            case COLOR_GRADING:
                EnableEffect<ColorGrading>(MainCamera(), IsOn(COLOR_GRADING_KEY));
                break;
            case BLOOM:
                EnableEffect<Bloom>(MainCamera(), IsOn(BLOOM));
                break;
            case SHOW_FPS:
                ApplyFrameRateDisplay();
                break;
            case RESOLUTION:
                // Until the player picks a size the window keeps the one it was opened with.
                if (PlayerPrefs.HasKey(RESOLUTION))
                {
                    ApplyResolution(PlayerPrefs.GetInt(RESOLUTION, 0));
                }
                break;
            case ANTI_ALIASING:
                var aa = PlayerPrefs.GetInt(ANTI_ALIASING, 0);
                if (aa < 0 || aa >= Samples.Length)
                {
                    Log.Warning("AntiAliasing " + aa + " is not 0 to 3; using 0.");
                    aa = 0;
                }
                QualitySettings.AntiAliasing = Samples[aa];
                break;
            case FrameRateChoice.FRAME_RATE:
                FrameRateChoice.Apply();
                break;
            case TEXTURE_SAMPLER:
                QualitySettings.MasterTextureLimit = PlayerPrefs.GetInt(TEXTURE_SAMPLER, 0);
                break;
            case VSYNC:
                var v = PlayerPrefs.GetInt(VSYNC, OFF);
                if (v == OFF)
                {
                    QualitySettings.VSyncCount = 0;
                }
                else if (v == ON)
                {
                    QualitySettings.VSyncCount = 1;
                }
                break;
        }
    }

    private void ShowQuality() => qualityDrop?.SetValueWithoutNotify(QualityChoice.Current);

    private static void Show(Toggle? toggle, string key)
    {
        if (toggle.IsAlive())
        {
            toggle!.SetIsOnWithoutNotify(IsOn(key));
        }
    }

    private static void Show(Dropdown? dropdown, string key)
    {
        if (dropdown.IsAlive())
        {
            dropdown!.SetValueWithoutNotify(PlayerPrefs.GetInt(key, 0));
        }
    }

    private static Camera? MainCamera() => FindObjectOfType<SettingsLoader>(true)?.mainCamera;

    // Waits for the end of the frame so the switch has its new state.
    private IEnumerator StoreSwitch(Toggle? toggle, string key, string? apply)
    {
        yield return EndOfFrame;
        PlayerPrefs.SetInt(key, toggle.IsAlive() && toggle!.IsOn ? ON : OFF);
        if (apply is null)
        {
            FindObjectOfType<SettingsLoader>(true)?.ApplyAmbience();
        }
        else
        {
            UpdateSettings(apply);
        }
    }

    private void StoreDropdown(Dropdown? dropdown, string key)
    {
        PlayerPrefs.SetInt(key, dropdown.IsAlive() ? dropdown!.Value : 0);
        UpdateSettings(key);
    }

    // The display lives on the settings loader's object, which is always on: the main camera's object is the race
    // camera's, switched off outside a race, and a display there stopped with the first race and never came back.
    private static void ApplyFrameRateDisplay()
    {
        var host = FindObjectOfType<SettingsLoader>(true)?.GameObject;
        if (!host.IsAlive())
        {
            return;
        }
        var display = host!.GetComponent<FPS>();
        if (IsOn(SHOW_FPS))
        {
            if (display is null)
            {
                host.AddComponent<FPS>();
            }
        }
        else if (display is not null)
        {
            Destroy(display);
        }
    }

    // Keeps the window's full-screen state, since a size pick on the desktop should not take over the screen, and
    // leaves the cameras at the window's own aspect, since a forced 16:9 would stretch a resized window.
    private void ApplyResolution(int index)
    {
        if (index < 0 || index >= resolutionListWidth.Length || index >= resolutionListHeight.Length)
        {
            if (resolutionListWidth.Length > 0)
            {
                Log.Warning("Resolution " + index + " is not in the list; keeping the window size.");
            }
            return;
        }
        Screen.SetResolution(resolutionListWidth[index], resolutionListHeight[index], Screen.FullScreen);
    }
}
