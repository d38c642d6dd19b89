using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.Content;

/// <summary>The notices about saved progress, across the top of the screen on a canvas above every other one.</summary>
public static class ProgressNoticeBuilder
{
    public const int SORTING_ORDER = 90;

    public static ProgressNotice Build(GameObject landing)
    {
        var canvas = DefaultControls.CreateCanvas("ProgressNoticeCanvas", SORTING_ORDER);
        var holder = UIKit.Fill("ProgressNotice", canvas.Transform);
        var notice = holder.GameObject.AddComponent<ProgressNotice>();
        // Both between the level and coin badges at the top; the restore note waits while saving fails.
        notice.savePanel = Panel(holder, "CannotSave", UIKit.Red, out notice.saveText);
        notice.restorePanel = Panel(holder, "Restored", UIKit.Gold, out notice.restoreText);
        notice.restoreText.Color = Color.FromHex(0x141B29);
        notice.landing = landing;
        return notice;
    }

    private static GameObject Panel(RectTransform parent, string name, Color color, out Text text)
    {
        var box = UIKit.Box(name, parent, Vector2.Zero, Vector2.Zero, color, 16f);
        box.RaycastTarget = false;
        UIKit.Place(box.RectTransform!, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(700f, 78f));
        text = UIKit.Label("Text", box.Transform, "", 18, new Vector2(670f, 68f), Vector2.Zero, TextAnchor.MiddleCenter, true);
        return box.GameObject;
    }
}
