using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// Applies the stored quality level, ambience and image-effect choices when a scene starts. The scene's settings panel, when there
/// is one, applies the rest of its stored choices at the same time, so a choice holds from the start of the next
/// session and not only once the panel has been opened.
/// </summary>
public class SettingsLoader : Behaviour
{
    public AudioSource? AmbiantSound;
    public Camera? mainCamera;

    protected override void Start()
    {
        ApplyAmbience();
        ApplyQuality();
        if (!mainCamera.IsAlive())
        {
            mainCamera = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        }
        Settings.EnableEffect<SunShafts>(mainCamera, Settings.IsOn(Settings.SHAFT));
        Settings.EnableEffect<Bloom>(mainCamera, Settings.IsOn(Settings.BLOOM));
        Settings.EnableEffect<ColorGrading>(mainCamera, Settings.IsOn(Settings.COLOR_GRADING_KEY));
        FindObjectOfType<Settings>(true)?.ApplyStored();
    }

    /// <summary>
    /// The stored quality level holds from the start of the next session: both the options and the graphics panel
    /// store it, and nothing else would bring it back (an impossible stored level is corrected with a warning).
    /// </summary>
    public static void ApplyQuality()
    {
        if (PlayerPrefs.HasKey(Settings.QUALITY))
        {
            QualitySettings.SetQualityLevel(PlayerPrefs.GetInt(Settings.QUALITY, QualitySettings.DefaultLevel), false);
            QualitySettings.SetQualityLevel(QualityChoice.Snap(QualitySettings.GetQualityLevel()), false);
        }
    }

    /// <summary>The ambience loop plays exactly when the stored switch is on.</summary>
    public void ApplyAmbience()
    {
        if (!AmbiantSound.IsAlive())
        {
            return;
        }
        if (Settings.IsOn(Settings.AMBIENT_SOUND))
        {
            if (!AmbiantSound!.IsPlaying)
            {
                AmbiantSound.Play();
            }
        }
        else
        {
            AmbiantSound!.Stop();
        }
    }
}
