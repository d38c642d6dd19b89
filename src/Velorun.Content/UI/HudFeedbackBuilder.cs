/*
 * Adds the feedback effects to a race display that HudBuilder has already partly built. Build
 * makes the edge flash, health pips, reward labels and progress strip under the root, and puts the
 * component that runs each one on the page's own object. It depends on the speed panel and both
 * bars being there already, since it finds the panel by name and reaches the bar tracks through
 * their fills.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// What the in-race display adds to the numbers: health pips beside the speed, reward labels beside the car, the
/// flash of an empty bar, the multiplayer progress strip and the red edge of a crash.
/// </summary>
public static class HudFeedbackBuilder
{
    public static void Build(InGameUIPage page, RectTransform root)
    {
        var edge = UIKit.Fill("EdgeFlash", root);
        // Moved behind its siblings so that the flash never covers the numbers and buttons.
        edge.SetAsFirstSibling();
        var vignette = edge.GameObject.AddComponent<RawImage>();
        vignette.Texture = Vignette();
        vignette.RaycastTarget = false;
        page.GameObject.AddComponent<EdgeFlash>().image = vignette;

        Pips(page, root);
        Floaters(page, root);
        Strip(page, root);

        var flash = page.GameObject.AddComponent<EmptyBarFlash>();
        // Nitro comes first and slow motion second; keep this order in step with EmptyBarFlash.
        flash.tracks = new[] { Track(page.nitroBarIndicator), Track(page.slowmoBar) };
        page.emptyBarFlash = flash;
    }

    /// <summary>
    /// The page stores a bar's fill, whose parent is the track. A null bar or a parent without an
    /// Image fails here.
    /// </summary>
    private static Image Track(Image? bar) => bar!.Transform.Parent!.GameObject.GetComponent<Image>()!;

    private static void Pips(InGameUIPage page, RectTransform root)
    {
        // Matches the name given in HudBuilder.BuildSpeed; renaming that panel breaks this lookup.
        var speed = root.Find("Speed")!;
        var holder = UIKit.Node("HealthPips", speed, new Vector2(70f, 30f), new Vector2(146f, 46f));
        var pips = page.GameObject.AddComponent<HealthPips>();
        pips.holder = holder.GameObject;
        pips.pips = new[]
        {
            UIKit.Icon("Pip0", holder, UIIcons.Heart, 28f, new Vector2(-17f, 0f)),
            UIKit.Icon("Pip1", holder, UIIcons.Heart, 28f, new Vector2(17f, 0f)),
        };
    }

    private static void Floaters(InGameUIPage page, RectTransform root)
    {
        var holder = UIKit.Fill("RewardFloaters", root);
        var floaters = page.GameObject.AddComponent<RewardFloaters>();
        // Four labels are made up front with empty text, so up to four rewards can show at once
        // without creating objects during the race.
        floaters.labels = new Text[4];
        for (var i = 0; i < floaters.labels.Length; i++)
        {
            var label = UIKit.Label("Floater" + i, holder, "", 30, new Vector2(320f, 44f), Vector2.Zero, TextAnchor.MiddleCenter, true);
            label.OutlineWidth = 2f;
            floaters.labels[i] = label;
        }
    }

    private static void Strip(InGameUIPage page, RectTransform root)
    {
        var box = UIKit.Box("MultiProgress", root, Vector2.Zero, Vector2.Zero, UIKit.Panel, 22f);
        UIKit.Place(box.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(560f, 50f));
        // The component sits on the page and not on the box, so hiding the box does not switch it
        // off.
        var strip = page.GameObject.AddComponent<MultiProgressStrip>();
        strip.holder = box.GameObject;
        var track = UIKit.Box("Track", box.Transform, new Vector2(320f, 8f), new Vector2(-110f, 0f), new Color(1f, 1f, 1f, 0.25f), 4f, false);
        // The track is 320 wide, so its right end is 160 from the centre; half of the 26-wide flag
        // brings that to 173, and the flag starts just where the track stops.
        UIKit.Icon("Finish", track.Transform, UIIcons.Flag, 26f, new Vector2(173f, 0f));
        strip.track = track.RectTransform;
        strip.rivalMarker = Marker("Rival", track.RectTransform, UIKit.Purple);
        // Made after the rival's marker, so the player's dot stays on top when the two meet.
        strip.playerMarker = Marker("Player", track.RectTransform, UIKit.Accent);
        strip.gapText = UIKit.HudLabel("Gap", box.Transform, "0", 26, new Vector2(80f, 44f), new Vector2(126f, 0f), TextAnchor.MiddleRight);
        // Both labels occupy the same place, so only one should be active at a time.
        strip.aheadLabel = UIKit.Label("Ahead", box.Transform, "m AHEAD", 18, new Vector2(100f, 40f), new Vector2(222f, -2f), TextAnchor.MiddleLeft, true, UIKit.Green).GameObject;
        strip.behindLabel = UIKit.Label("Behind", box.Transform, "m BEHIND", 18, new Vector2(100f, 40f), new Vector2(222f, -2f), TextAnchor.MiddleLeft, true, UIKit.Red).GameObject;
        box.GameObject.SetActive(false);
    }

    private static RectTransform Marker(string name, RectTransform track, Color color)
    {
        var dot = UIKit.Box(name, track, new Vector2(22f, 22f), Vector2.Zero, color, 11f, false);
        var rt = dot.RectTransform;
        // Anchored to the track's left end, so a marker's x is its distance along the track: 0 is
        // the start, 160 halfway and 320 the finish.
        rt.AnchorMin = new Vector2(0f, 0.5f);
        rt.AnchorMax = new Vector2(0f, 0.5f);
        return rt;
    }

    // Clear in the middle, rising to full at the screen's edge; tinted by the flash.
    private static Texture2D Vignette()
    {
        const int w = 64;
        const int h = 36;
        var texture = new Texture2D(w, h, "EdgeVignette") { Bilinear = true };
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var dx = MathF.Abs((x + 0.5f) / w - 0.5f) * 2f;
                var dy = MathF.Abs((y + 0.5f) / h - 0.5f) * 2f;
                // Taking the larger distance makes the clear area a rectangle that follows the
                // screen's shape, not an oval.
                var edge = MathF.Max(dx, dy);
                // Up to 0.6 of the way out the alpha is 0. At x = 57 in a middle row, edge is
                // about 0.80, a about 0.49, and the squared alpha about 0.24; squaring keeps the
                // inner part of the ramp faint.
                var a = Math.Clamp((edge - 0.6f) / 0.4f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }
        texture.Apply();
        return texture;
    }
}
