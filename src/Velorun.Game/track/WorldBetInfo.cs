namespace Velorun.Track;

/// <summary>One multiplayer bet: its stake, race length in kilometres, players and world.</summary>
[Serializable]
public struct WorldBetInfo
{
    public string title;
    public int betPrice;
    public int distance;
    public int playerCount;
    public int worldId;
}
