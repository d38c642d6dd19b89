using Velorun.Engine;

namespace Velorun.Track;

/// <summary>Told once a gate when a rival car passes it.</summary>
public interface IRivalGateListener
{
    void OnRivalReached(GameObject rival);
}
