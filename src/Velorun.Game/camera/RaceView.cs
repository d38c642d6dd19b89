using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>The race camera is on while the in-race display shows: the display switches it with itself.</summary>
public static class RaceView
{
    public static void Show(bool shown)
    {
        var run = GamePlay.Instance;
        if (run.IsAlive() && run.MainCamera.IsAlive())
        {
            run.MainCamera.GameObject.SetActive(shown);
        }
    }
}
