using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>
/// Keeps the garage camera drawing only off the road: it stops while the in-race display shows (or, without a
/// display, while a run is under way), so the race camera has the screen to itself.
/// </summary>
public class GarageView : Behaviour
{
    public Camera? view;

    protected override void LateUpdate()
    {
        if (view.IsAlive())
        {
            view.Enabled = !Racing();
        }
    }

    private static bool Racing()
    {
        if (RaceHooks.Hud is { } hud)
        {
            return hud.IsActive;
        }
        return GamePlay.Instance is { } run
            && run.GameState is not (GamePlay.GameplayStates.Start or GamePlay.GameplayStates.Offgame);
    }
}
