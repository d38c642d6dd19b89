using Velorun.Engine;

namespace Velorun.UI;

/// <summary>Opens the leaderboard or achievements view when the game-services client asks for one.</summary>
public class GameServicesViews : Behaviour
{
    public LeaderboardView? leaderboardView;
    public AchievementsView? achievementsView;

    private IGameServicesClient? client;

    protected override void Start() => Listen(GameServices.Client);

    protected override void OnDestroy() => Listen(null);

    /// <summary>Follows a (new) client; the executable may set its stored one after the scene starts.</summary>
    public void Listen(IGameServicesClient? next)
    {
        if (client is not null)
        {
            client.ViewRequested -= Show;
        }
        client = next;
        if (client is not null)
        {
            client.ViewRequested += Show;
        }
    }

    public void Show(GameServicesView view, string? leaderboardId)
    {
        if (GameServices.Client != client)
        {
            Listen(GameServices.Client);
        }
        var leaderboards = view == GameServicesView.Leaderboard;
        if (leaderboardView.IsAlive())
        {
            leaderboardView!.GameObject.SetActive(leaderboards);
            if (leaderboards)
            {
                leaderboardView.Refresh();
            }
        }
        if (achievementsView.IsAlive())
        {
            achievementsView!.GameObject.SetActive(!leaderboards);
            if (!leaderboards)
            {
                achievementsView.Refresh();
            }
        }
    }
}
