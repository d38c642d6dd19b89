/*
 * Builds the strip shown during a replay, a status line over a key hint, and hangs it from the top
 * centre of the holder. The viewer component sits on the strip itself and is handed the strip, its
 * status label and the race camera.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The replay viewer's line over the race, under the distance and the time-trial clock, between the coins and the race's buttons.</summary>
public static class ReplayViewerBuilder
{
    public const string HUD = "ReplayViewer";

    public static ReplayViewer Build(Transform holder, Cameras.FollowPlayer raceCamera)
    {
        var size = new Vector2(600f, 64f);
        var panel = UIKit.Box(HUD, holder, size, Vector2.Zero, UIKit.Panel, 18f);
        UIKit.Place(UIKit.Rect(panel), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -172f), size);
        panel.RaycastTarget = false;
        var status = UIKit.HudLabel("Status", panel.Transform, ReplayViewer.REPLAY, 26, new Vector2(580f, 36f), new Vector2(0f, 9f), TextAnchor.MiddleCenter, UIKit.Gold);
        UIKit.Label("Keys", panel.Transform, ReplayViewer.KEYS, 14, new Vector2(580f, 20f), new Vector2(0f, -19f), TextAnchor.MiddleCenter, false, UIKit.Muted);

        var viewer = panel.GameObject.AddComponent<ReplayViewer>();
        viewer.hud = panel.GameObject;
        viewer.status = status;
        viewer.raceCamera = raceCamera;
        // Built hidden. The viewer sits on the very object it is given as its hud, so the two go
        // on and off together.
        panel.GameObject.SetActive(false);
        return viewer;
    }
}
