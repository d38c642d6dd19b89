using Velorun.Engine;

namespace Velorun.Audio;

/// <summary>
/// The player's sound settings as stored: the music and effects switches and the two volumes, read once, written
/// the moment they change, and turned into the gain of each bus.
/// </summary>
public sealed class SoundSettings
{
    public const string MUSIC_KEY = "sm_mu";
    public const string SOUNDS_KEY = "sm_sf";
    public const string MUSIC_VOLUME_KEY = "sm_mv";
    public const string SOUNDS_VOLUME_KEY = "sm_sv";

    private float musicVolume;
    private float soundsVolume;

    private SoundSettings(bool musicOn, bool soundsOn, float musicVolume, float soundsVolume)
    {
        MusicOn = musicOn;
        SoundsOn = soundsOn;
        this.musicVolume = musicVolume;
        this.soundsVolume = soundsVolume;
    }

    public bool MusicOn { get; private set; }

    public bool SoundsOn { get; private set; }

    /// <summary>The player's music volume, 0..1, kept under <see cref="MUSIC_VOLUME_KEY"/>.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = Store(MUSIC_VOLUME_KEY, value);
    }

    /// <summary>The player's sound-effects volume, 0..1, kept under <see cref="SOUNDS_VOLUME_KEY"/>.</summary>
    public float SoundsVolume
    {
        get => soundsVolume;
        set => soundsVolume = Store(SOUNDS_VOLUME_KEY, value);
    }

    /// <summary>The settings in the preference store; a missing switch is on, a missing volume full.</summary>
    public static SoundSettings Load() => new(
        PlayerPrefs.GetInt(MUSIC_KEY, 1) == 1,
        PlayerPrefs.GetInt(SOUNDS_KEY, 1) == 1,
        ValidVolume(PlayerPrefs.GetFloat(MUSIC_VOLUME_KEY, 1f)),
        ValidVolume(PlayerPrefs.GetFloat(SOUNDS_VOLUME_KEY, 1f)));

    public void ToggleMusic()
    {
        MusicOn = !MusicOn;
        PlayerPrefs.SetInt(MUSIC_KEY, MusicOn ? 1 : 0);
    }

    public void ToggleSounds()
    {
        SoundsOn = !SoundsOn;
        PlayerPrefs.SetInt(SOUNDS_KEY, SoundsOn ? 1 : 0);
    }

    /// <summary>
    /// Sets the four bus gains: each mix level times the player's volume for it. With effects off every bus but the
    /// music is silent, so a source the switch never reached (the ambience, a sound started later) is silent too.
    /// </summary>
    public void ApplyBusGains(AudioSystem audio, float musicLevel, float engineLevel, float effectsLevel, float interfaceLevel)
    {
        var sounds = SoundsOn ? soundsVolume : 0f;
        audio.SetBusGain(AudioBus.Music, musicLevel * musicVolume);
        audio.SetBusGain(AudioBus.Engine, engineLevel * sounds);
        audio.SetBusGain(AudioBus.Effects, effectsLevel * sounds);
        audio.SetBusGain(AudioBus.Interface, interfaceLevel * sounds);
    }

    private static float Store(string key, float value)
    {
        var valid = ValidVolume(value);
        PlayerPrefs.SetFloat(key, valid);
        return valid;
    }

    // A stored volume out of range is clamped; one that is not a number (a damaged file) means full volume.
    private static float ValidVolume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
