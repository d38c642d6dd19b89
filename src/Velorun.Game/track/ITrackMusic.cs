namespace Velorun.Track;

/// <summary>Takes a world's race music when the world's stage control starts.</summary>
public interface ITrackMusic
{
    void SetInGameMusic(Configurations.WorldInfo world);
}
