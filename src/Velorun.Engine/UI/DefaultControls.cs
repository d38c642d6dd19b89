/*
 * Builds common widgets as small trees of objects, adding the components and connecting them so
 * that callers get a working control back. Each creator makes a root through CreateRect, hangs
 * child rectangles under it with Stretched, CreateRect or CreateText, then adds the controlling
 * component and hands it the parts it drives. Sizes inside a widget are mostly fractions of its
 * height, so one size argument scales the whole control. The shared colours and corner radius are
 * read at creation.
 */
using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Ready-made widgets wired the usual way (a button with its label, a slider with track, fill and handle, a
/// dropdown with its caption, a scroll view with a clipping viewport and content), centred in their parent at a
/// sensible size. Screens restyle them through the returned components; the colours here are the defaults.
/// </summary>
public static class DefaultControls
{
    /// <summary>
    /// Reassigning one of these defaults affects only widgets created afterwards; those already
    /// built keep what they were given.
    /// </summary>
    public static Color PanelColor = Color.FromHex(0x1B2230, 0.92f);
    public static Color ButtonColor = Color.FromHex(0x3D6FD6);
    public static Color TrackColor = Color.FromHex(0x2A3447);
    public static Color FillColor = Color.FromHex(0x4CC38A);
    public static Color TextColor = Color.White;
    /// <summary>
    /// Panels and buttons use this radius directly and dropdowns take 0.6 of it, 6 by default.
    /// Toggles and sliders derive their radii from their height and ignore it.
    /// </summary>
    public static float CornerRadius = 10f;

    /// <summary>A canvas at the root of the active scene, 1280x720 reference.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var canvas = GameObject.CreateUI(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An object with a rectangle, anchored at the parent's centre.</summary>
    public static RectTransform CreateRect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image CreatePanel(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var image = CreateRect(name, parent, size, position).GameObject.AddComponent<Image>();
        image.Color = PanelColor;
        image.CornerRadius = CornerRadius;
        image.ShadowOffset = new Vector2(0f, -6f);
        return image;
    }

    /// <summary>
    /// Pointer catching is left as the Text component has it, so a caller laying text over a
    /// control turns RaycastTarget off itself, as CreateDropdown does for its arrow.
    /// </summary>
    public static Text CreateText(string name, Transform parent, string value, int fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = CreateRect(name, parent, size, position).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = TextColor;
        return text;
    }

    /// <summary>A rounded button with a bold centred label (its first child, "Text").</summary>
    public static Button CreateButton(string name, Transform parent, string label, Vector2 size, Vector2 position = default)
    {
        var rt = CreateRect(name, parent, size, position);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = ButtonColor;
        image.CornerRadius = CornerRadius;
        image.ShadowOffset = new Vector2(0f, -4f);
        var button = rt.GameObject.AddComponent<Button>();
        var text = Stretched("Text", rt).AddComponent<Text>();
        text.Value = label;
        // The label takes 40% of the height, cut to a whole number and never below 12: a height of
        // 48 gives 19, a height of 20 gives 12 rather than 8.
        text.FontSize = (int)MathF.Max(12f, size.Y * 0.4f);
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = TextColor;
        // Keeps the label out of pointer hits, so they land on the button's own image beneath it.
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A box with a check mark and a label to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, Vector2 size, Vector2 position = default)
    {
        var rt = CreateRect(name, parent, size, position);
        var box = CreateRect("Background", rt, new Vector2(size.Y, size.Y));
        box.SetAnchor(new Vector2(0f, 0.5f));
        // The box is a square as wide as the row is high. Anchored to the left edge and moved
        // right by half its width, it sits flush with that edge as long as its pivot is central.
        box.AnchoredPosition = new Vector2(size.Y * 0.5f, 0f);
        var boxImage = box.GameObject.AddComponent<Image>();
        boxImage.Color = TrackColor;
        boxImage.CornerRadius = size.Y * 0.2f;
        var mark = CreateRect("Checkmark", box, new Vector2(size.Y * 0.6f, size.Y * 0.6f)).GameObject.AddComponent<Image>();
        mark.Color = FillColor;
        // The mark is 0.6 of the box, and 0.12 is 0.6 of the box's 0.2, so both have equally
        // rounded corners: a 40 high row gives radii of 8 and 4.8.
        mark.CornerRadius = size.Y * 0.12f;
        mark.RaycastTarget = false;
        // The width leaves 1.3 heights free on the left: one for the box and 0.3 as a gap. A 200
        // by 40 row gets a 148 wide label starting at 52, 12 past the box.
        var text = CreateText("Label", rt, label, (int)MathF.Max(12f, size.Y * 0.5f), new Vector2(size.X - size.Y * 1.3f, size.Y),
            default, TextAnchor.MiddleLeft);
        // Anchor and pivot both sit on the right edge, so the label ends exactly where the row
        // does.
        text.RectTransform.SetAnchor(new Vector2(1f, 0.5f));
        text.RectTransform.Pivot = new Vector2(1f, 0.5f);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = mark;
        // The whole row catches the pointer, not just the box.
        rt.GameObject.AddComponent<Image>().Color = Color.Clear;
        return toggle;
    }

    /// <summary>A horizontal slider: track, fill growing from the left, round handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = CreateRect(name, parent, size, position);
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = TrackColor;
        track.CornerRadius = size.Y * 0.5f;
        var fill = Stretched("Fill", rt);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = FillColor;
        fillImage.CornerRadius = size.Y * 0.5f;
        fillImage.RaycastTarget = false;
        var handle = GameObject.CreateUI("Handle", rt).RectTransform!;
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = new Vector2(0f, 1f);
        // The anchors span the track's height, so the Y value is added to that height while X is
        // the full width. On a 20 high track the handle is 28 wide and 20 + 8 = 28 high, and the
        // radius of 14 below makes it a circle.
        handle.SizeDelta = new Vector2(size.Y * 1.4f, size.Y * 0.4f);
        var handleImage = handle.GameObject.AddComponent<Image>();
        handleImage.Color = Color.White;
        handleImage.CornerRadius = size.Y * 0.7f;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        slider.TargetGraphic = handleImage;
        // The starting value goes in once the fill and handle are assigned; keep it after them.
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A dropdown with its caption and an arrow, holding the given options.</summary>
    public static Dropdown CreateDropdown(string name, Transform parent, IEnumerable<string> options, Vector2 size, Vector2 position = default)
    {
        var rt = CreateRect(name, parent, size, position);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = TrackColor;
        image.CornerRadius = CornerRadius * 0.6f;
        var caption = Stretched("Label", rt).AddComponent<Text>();
        // The caption is stretched, so a negative width insets it. In a 200 by 40 dropdown it is
        // 144 wide, and the shift of -16 below makes it run from 12 to 156, just short of the
        // arrow's square, which starts at 160.
        caption.RectTransform.SizeDelta = new Vector2(-size.Y - 16f, 0f);
        caption.RectTransform.AnchoredPosition = new Vector2(-size.Y * 0.5f + 4f, 0f);
        caption.FontSize = (int)MathF.Max(12f, size.Y * 0.45f);
        caption.Alignment = TextAnchor.MiddleLeft;
        caption.Color = TextColor;
        caption.RaycastTarget = false;
        // Reuses the caption's font size, so it must come after that is set.
        var arrow = CreateText("Arrow", rt, "\u25BC", caption.FontSize, new Vector2(size.Y, size.Y));
        arrow.RectTransform.SetAnchor(new Vector2(1f, 0.5f));
        arrow.RectTransform.Pivot = new Vector2(1f, 0.5f);
        arrow.RaycastTarget = false;
        var dropdown = rt.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = size.Y;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A scroll view: a clipping viewport filling it and a content row that fits its children.</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, Vector2 position = default, bool horizontal = true)
    {
        var rt = CreateRect(name, parent, size, position);
        var background = rt.GameObject.AddComponent<Image>();
        // Invisible, but it gives the pointer something to hit across the whole view, including
        // where the content leaves gaps.
        background.Color = Color.Clear;
        var viewport = Stretched("Viewport", rt);
        viewport.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", viewport.Transform).RectTransform!;
        if (horizontal)
        {
            // Pinned to the left edge at full viewport height, with the pivot on that edge, so the
            // row grows rightwards as the layout group fits it to its children.
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<HorizontalLayoutGroup>().FitToContent = true;
        }
        else
        {
            // The same idea turned: pinned to the top at full width, the column grows downwards
            // from its top pivot.
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = Vector2.One;
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            content.GameObject.AddComponent<VerticalLayoutGroup>().FitToContent = true;
        }
        var scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        // Exactly one axis scrolls, matching the layout group chosen above.
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        return scroll;
    }

    /// <summary>
    /// Fills the parent; callers wanting a margin shrink the rectangle afterwards, as the dropdown
    /// caption does.
    /// </summary>
    private static GameObject Stretched(string name, Transform parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.Stretch();
        return go;
    }
}
