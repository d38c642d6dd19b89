/*
 * Builds the panel beside the results card: a chart with its scale labels, a colour key and two
 * buttons. The chart starts as an empty RawImage, and the labels for top speed and distance start
 * blank; RunPicturePanel receives them to fill. That component is added before the buttons, whose
 * clicks are bound to its methods, and its watch field is set afterwards by ScreensBuilder.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The run's picture on the results card's right: the chart, its scale, the key to its marks, WATCH REPLAY and SAVE.</summary>
public static class RunPictureBuilder
{
    public const string PANEL = "RunPicture";
    public const string SAVE_BUTTON = "SaveReplay";
    public const string WATCH_BUTTON = "WatchReplay";

    /// <summary>
    /// ResultsBuilder.CARD_X is chosen with this width in mind.
    /// </summary>
    public const float WIDTH = 540f;

    public static RunPicturePanel Build(Transform card)
    {
        // Beside the card, 20 apart and as tall: the card closes up when it shows a row fewer.
        var panel = UIKit.Box(PANEL, card, Vector2.Zero, Vector2.Zero, UIKit.Panel, 24f);
        var rect = UIKit.Rect(panel);
        // Both anchors lie on the card's right edge, from bottom to top, so a height of 0 in
        // SizeDelta means exactly the card's: 630, or 568 when closed up. The pivot on the left
        // edge makes the 20 below the gap.
        rect.AnchorMin = new Vector2(1f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(20f, 0f);
        rect.SizeDelta = new Vector2(WIDTH, 0f);
        UIKit.Label("Title", panel.Transform, "YOUR RUN", 34, new Vector2(500f, 50f), new Vector2(0f, 236f), TextAnchor.MiddleCenter, true);
        var chartSize = new Vector2(RunPicturePanel.PICTURE_WIDTH, RunPicturePanel.PICTURE_HEIGHT);
        var chart = UIKit.Node("Chart", panel.Transform, chartSize, new Vector2(0f, 70f)).GameObject.AddComponent<RawImage>();
        chart.RaycastTarget = false;
        // Centred 14 under the chart's top edge, so inside it; the two labels after it sit 14
        // under its bottom edge, outside. All three follow the chart's height, while the key and
        // buttons stay at fixed places.
        var speed = UIKit.Label("TopSpeed", panel.Transform, "", 15, new Vector2(200f, 20f), new Vector2(-150f, 70f + chartSize.Y * 0.5f - 14f),
            TextAnchor.MiddleLeft, false, UIKit.Muted);
        UIKit.Label("Start", panel.Transform, "0 m", 15, new Vector2(200f, 20f), new Vector2(-150f, 70f - chartSize.Y * 0.5f - 14f),
            TextAnchor.MiddleLeft, false, UIKit.Muted);
        var distance = UIKit.Label("End", panel.Transform, "", 15, new Vector2(200f, 20f), new Vector2(150f, 70f - chartSize.Y * 0.5f - 14f),
            TextAnchor.MiddleRight, false, UIKit.Muted);

        var key = UIKit.Node("Key", panel.Transform, new Vector2(500f, 70f), new Vector2(0f, -110f));
        Key(key, "YOU", RunPicture.RunLine, new Vector2(-190f, 18f), bar: true);
        // The one entry the panel keeps hold of, as bestKey; the others stay as built.
        var best = Key(key, "BEST", RunPicture.BestLine, new Vector2(-60f, 18f), bar: true);
        Key(key, "HIT", RunPicture.MarkColour(RunMark.Hit), new Vector2(70f, 18f));
        Key(key, "NEAR MISS", RunPicture.MarkColour(RunMark.NearMiss), new Vector2(190f, 18f));
        Key(key, "NITRO", RunPicture.MarkColour(RunMark.Nitro), new Vector2(-190f, -18f));
        Key(key, "CONTINUE", RunPicture.MarkColour(RunMark.Continue), new Vector2(-60f, -18f));
        Key(key, "COIN", RunPicture.MarkColour(RunMark.Coin), new Vector2(70f, -18f));

        var view = panel.GameObject.AddComponent<RunPicturePanel>();
        var watch = UIKit.Button(WATCH_BUTTON, panel.Transform, RunPicturePanel.WATCH_REPLAY, new Vector2(240f, 64f), new Vector2(-130f, -220f), UIKit.Accent,
            view.OnClickWatch);
        var save = UIKit.Button(SAVE_BUTTON, panel.Transform, RunPicturePanel.SAVE, new Vector2(240f, 64f), new Vector2(130f, -220f), UIKit.Row, view.OnClickSave);
        view.watchButton = watch;
        view.picture = chart;
        view.speedLabel = speed;
        view.distanceLabel = distance;
        view.bestKey = best;
        view.saveButton = save;
        // Found by position: this relies on UIKit.Button making the text its first child.
        view.saveLabel = save.Transform.GetChild(0).GameObject.GetComponent<Text>();
        return view;
    }

    // A swatch and its name; a line's swatch is a bar, a mark's a dot.
    private static GameObject Key(RectTransform parent, string name, Color colour, Vector2 at, bool bar = false)
    {
        var entry = UIKit.Node(name, parent, new Vector2(120f, 30f), at);
        // The corner radius is half the height, which rounds a bar's ends and makes the 12 by 12
        // box a circle. A bar ends at -37, just short of the name's left edge at -34.
        var swatch = UIKit.Box("Swatch", entry, bar ? new Vector2(22f, 6f) : new Vector2(12f, 12f), new Vector2(-48f, 0f), colour, bar ? 3f : 6f, false);
        swatch.RaycastTarget = false;
        UIKit.Label("Name", entry, name, 15, new Vector2(96f, 26f), new Vector2(14f, 0f), TextAnchor.MiddleLeft, true, UIKit.Muted);
        return entry.GameObject;
    }
}
