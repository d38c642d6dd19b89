namespace Velorun.Audio;

/// <summary>The general game sounds <see cref="SoundManager.PlayGeneralGameSound"/> plays.</summary>
public enum GeneralGameSounds
{
    BackFromBoost = 0,
    MissionCompleted = 1,
}
