namespace Velorun.Track;

/// <summary>Told once a gate when the player car passes it.</summary>
public interface ICheckpointListener
{
    void OnCheckpointEnter();
}
