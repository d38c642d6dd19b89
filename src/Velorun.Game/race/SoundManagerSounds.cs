using Velorun.Audio;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The race's sound calls answered by the scene's sound manager, when there is one.</summary>
public sealed class SoundManagerSounds : IRaceSounds
{
    public static readonly SoundManagerSounds Shared = new();

    private static SoundManager? Manager => SoundManager.Instance;

    public bool IsInGameMusicPlaying => Manager?.IsInGameMusicPlaying ?? false;

    public AudioClip? PickupBackwash => Manager?.PickupBackwash;

    public void PlayInGameMusic() => Manager?.PlayInGameMusic();

    public void ResetIngameMusic() => Manager?.ResetIngameMusic();

    public void PlayOffGameMusic() => Manager?.PlayOffGameMusic();

    public void PlayEndingTimeSound() => Manager?.PlayEndingTimeSound();

    public void PlaySlowMotion(bool entering) => Manager?.PlaySlowMotion(entering);

    public void StopEndingTimeSound() => Manager?.StopEndingTimeSound();

    // Only coins reach the sound manager, and a coin is its bonus type 0.
    public void PlayBonusCollected(IBonusCollected bonus) => Manager?.PlayBonusCollected(0);

    public void PlayBackFromBoost() => Manager?.PlayBackFromBoost();

    public void PlayClick() => Manager?.PlayClick();

    public void PlaySource(AudioSource source) => Manager?.PlaySource(source);

    public void UpdateDeviceMusicPlaying() => Manager?.UpdateDeviceMusicPlaying();
}
