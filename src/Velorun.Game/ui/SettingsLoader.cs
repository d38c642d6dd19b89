using Velorun.Engine;

namespace Velorun.UI;

/// <summary>Applies the stored ambience and image-effect choices when a scene starts.</summary>
public class SettingsLoader : Behaviour
{
    public AudioSource? AmbiantSound;
    public Camera? mainCamera;

    protected override void Start()
    {
        ApplyAmbience();
        if (!mainCamera.IsAlive())
        {
            mainCamera = GameObject.FindWithTag(Tags.MainCamera)?.GetComponent<Camera>();
        }
        Settings.EnableEffect<SunShafts>(mainCamera, Settings.IsOn(Settings.SHAFT));
        Settings.EnableEffect<Bloom>(mainCamera, Settings.IsOn(Settings.BLOOM));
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
