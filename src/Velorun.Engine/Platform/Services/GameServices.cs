namespace Velorun.Engine;

/// <summary>The game-services client the game talks to; the executable sets the file-backed one.</summary>
public static class GameServices
{
    public static IGameServicesClient Client { get; set; } = new LocalGameServices(null);
}
