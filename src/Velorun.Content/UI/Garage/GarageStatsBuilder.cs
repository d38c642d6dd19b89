/*
 * Builds the garage's stats panel and returns its CarStatsPanel with a bar and a value text stored
 * per row. Names and units are fixed here from one table, while the value texts start at "0" and
 * are reached later through the returned component's arrays.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The garage's stats block at the right edge, clear of the car: four rows of a name, a bar and the value with its unit.</summary>
public static class GarageStatsBuilder
{
    /// <summary>
    /// The position in this table is also the index into the panel's bars and values. A fifth row
    /// would land at y = -130, below the box's lower edge at -118.
    /// </summary>
    private static readonly (string Name, string Unit)[] Rows = { ("Top speed", "km/h"), ("Acceleration", "m/s²"), ("Nitro", "km/h"), ("Grip", "/ 10") };

    public static CarStatsPanel Build(Transform ui, UIGaragePage page)
    {
        var box = MenuKit.Box("CarStats", ui, new Vector2(320f, 236f), new Vector2(-180f, 20f), UIKit.Panel, 16f);
        MenuKit.Anchor(box.RectTransform, 1f, 0.5f);
        box.RaycastTarget = false;
        MenuKit.Label("Title", box.Transform, "STATS", 22, new Vector2(290f, 30f), new Vector2(0f, 94f), TextAnchor.MiddleLeft, UIKit.Muted, true);
        var stats = box.GameObject.AddComponent<CarStatsPanel>();
        stats.page = page;
        stats.bars = new Image[Rows.Length];
        stats.values = new Text[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
        {
            // The four rows fall at 54, 8, -38 and -84.
            var y = 54f - i * 46f;
            MenuKit.Label("Name" + i, box.Transform, Rows[i].Name, 18, new Vector2(140f, 22f), new Vector2(-76f, y + 10f), TextAnchor.MiddleLeft);
            stats.bars[i] = MenuKit.Bar("Bar" + i, box.Transform, new Vector2(190f, 12f), new Vector2(-50f, y - 12f), UIKit.Cyan);
            stats.values[i] = MenuKit.Label("Value" + i, box.Transform, "0", 22, new Vector2(60f, 30f), new Vector2(90f, y - 2f), TextAnchor.MiddleRight, null, true);
            MenuKit.Label("Unit" + i, box.Transform, Rows[i].Unit, 14, new Vector2(46f, 30f), new Vector2(146f, y - 4f), TextAnchor.MiddleLeft, UIKit.Muted);
        }
        return stats;
    }
}
