using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>Plays the audio source on its object each time the object is switched on, when effects are on.</summary>
public class PlaySound : Behaviour
{
    protected override void OnEnable()
    {
        var manager = SoundManager.Instance;
        if (manager.IsAlive() && manager.SoundsOn)
        {
            GetComponent<AudioSource>()?.Play();
        }
    }
}
