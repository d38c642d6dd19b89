using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The sound manager's calls the race makes. The sound manager registers itself in <see cref="RaceHooks.Sounds"/>.</summary>
public interface IRaceSounds
{
    bool IsInGameMusicPlaying { get; }

    /// <summary>Clip of the slipstream sound.</summary>
    AudioClip? PickupBackwash { get; }

    void PlayInGameMusic();

    void ResetIngameMusic();

    void PlayOffGameMusic();

    void PlayEndingTimeSound();

    /// <summary>Slow motion starts (<paramref name="entering"/>) or ends.</summary>
    void PlaySlowMotion(bool entering);

    void StopEndingTimeSound();

    void PlayBonusCollected(IBonusCollected bonus);

    /// <summary>The general game sound played when a stopped car is replaced.</summary>
    void PlayBackFromBoost();

    void PlayClick();

    void PlaySource(AudioSource source);

    void UpdateDeviceMusicPlaying();
}
