using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The landing screen's demonstration: "PRESS ANY KEY" over the race, the autopilot that drives it, the screens it
/// hides and the landing screen's panels it fades away while it runs, all but the game's name.
/// </summary>
public static class AttractBuilder
{
    public const string PRESS_ANY_KEY = "PRESS ANY KEY";

    /// <summary>The landing screen's title, the game's name: it stays over the demonstration.</summary>
    public const string TITLE = "Title";

    public static AttractMode Build(LandingPage landing, InGameUIPage inGame, PreRunScreen preRun)
    {
        var root = landing.Transform;
        var overlay = UIKit.Fill("Attract", root);
        overlay.SetAsFirstSibling();
        var banner = UIKit.Box("Banner", overlay, new Vector2(420f, 58f), Vector2.Zero, UIKit.Panel, 29f);
        UIKit.Place(banner.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(420f, 58f));
        banner.RaycastTarget = false;
        UIKit.Label("Text", banner.Transform, PRESS_ANY_KEY, 32, new Vector2(400f, 54f), Vector2.Zero, TextAnchor.MiddleCenter, true, UIKit.Gold);

        var attract = landing.GameObject.AddComponent<AttractMode>();
        attract.overlay = overlay.GameObject;
        attract.title = root.Find(TITLE)?.GameObject;
        attract.landingGroup = Group(landing.GameObject);
        attract.hiddenGroups = new[] { Group(inGame.GameObject), Group(preRun.GameObject) };
        attract.driver = landing.GameObject.AddComponent<Autopilot>();
        return attract;
    }

    private static CanvasGroup Group(GameObject screen) => screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
}
