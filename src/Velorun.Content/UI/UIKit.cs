using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The front end's look: its colours and the panels, labels, icons and buttons every screen is made of.</summary>
public static class UIKit
{
    public static readonly Color Panel = Color.FromHex(0x141B29, 0.9f);
    public static readonly Color PanelLight = Color.FromHex(0x222C40, 0.95f);
    public static readonly Color Row = Color.FromHex(0x2A3550, 0.9f);
    public static readonly Color Accent = Color.FromHex(0xFF8A1F);

    /// <summary>The garage's accent, for its bars, selections and plain buttons.</summary>
    public static readonly Color Cyan = Color.FromHex(0x1FB6D0);
    public static readonly Color Blue = Color.FromHex(0x2F7BFF);
    public static readonly Color Green = Color.FromHex(0x2FBF71);
    public static readonly Color Red = Color.FromHex(0xE5483B);
    public static readonly Color Purple = Color.FromHex(0x8E5CF7);
    public static readonly Color Gold = Color.FromHex(0xFFC93C);
    public static readonly Color Muted = Color.FromHex(0xA8B3C7);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>Places a rectangle at an anchor of its parent, with its own pivot, offset and size.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.SetAnchor(anchor);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static RectTransform Rect(Component component) => (RectTransform)component.Transform;

    public static RectTransform Node(string name, Transform parent, Vector2 size, Vector2 position = default) =>
        DefaultControls.CreateRect(name, parent, size, position);

    /// <summary>An object filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent, float margin = 0f)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Stretch(margin);
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 size, Vector2 position, Color color, float radius = 14f, bool shadow = true)
    {
        var image = Node(name, parent, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        if (shadow)
        {
            image.ShadowOffset = new Vector2(0f, -5f);
        }
        return image;
    }

    /// <summary>A plain colour filling the parent, catching the pointer so that nothing behind it is pressed.</summary>
    public static Image Blocker(string name, Transform parent, Color color)
    {
        var image = Fill(name, parent).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, int fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, Color? color = null)
    {
        var text = DefaultControls.CreateText(name, parent, value, fontSize, size, position, alignment);
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// A bold in-race label. Every one sits on its own dark panel, so it needs no outline: in software rendering each
    /// outline copy is a full text draw, and the outlines cost the display 2.5–4 ms a frame.
    /// </summary>
    public static Text HudLabel(string name, Transform parent, string value, int fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null) =>
        Label(name, parent, value, fontSize, size, position, alignment, true, color);

    public static Image Icon(string name, Transform parent, Sprite sprite, float size, Vector2 position = default, Color? tint = null)
    {
        var image = Node(name, parent, new Vector2(size, size), position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A round icon button at a screen edge (<paramref name="anchor"/>), named by a short caption under it, so an icon
    /// never has to be guessed.
    /// </summary>
    public static Button SideButton(Transform parent, string name, string caption, Sprite icon, Vector2 anchor, Vector2 position, Action onClick)
    {
        var button = Button(name, parent, "", new Vector2(76f, 76f), Vector2.Zero, PanelLight, onClick, icon);
        Place(Rect(button), anchor, new Vector2(0.5f, 0.5f), position, new Vector2(76f, 76f));
        button.GetComponent<Image>()!.CornerRadius = 38f;
        var label = Label("Caption", button.Transform, caption, 13, new Vector2(112f, 18f), new Vector2(0f, -50f), TextAnchor.MiddleCenter, true, Color.White);
        label.OutlineWidth = 2f;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A rounded button with a bold label and, when given, an icon left of it.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 size, Vector2 position, Color color, Action onClick,
        Sprite? icon = null)
    {
        var button = DefaultControls.CreateButton(name, parent, label, size, position);
        var image = button.GetComponent<Image>()!;
        image.Color = color;
        image.CornerRadius = MathF.Min(18f, size.Y * 0.3f);
        var text = button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        text.FontSize = (int)MathF.Min(30f, MathF.Max(14f, size.Y * 0.38f));
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (icon is not null)
        {
            var iconSize = size.Y * 0.6f;
            var iconImage = Icon("Icon", button.Transform, icon, iconSize);
            if (label.Length == 0)
            {
                iconImage.RectTransform.SizeDelta = new Vector2(size.Y * 0.62f, size.Y * 0.62f);
            }
            else
            {
                Place(iconImage.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.3f, 0f), new Vector2(iconSize, iconSize));
                text.RectTransform.SizeDelta = new Vector2(-iconSize, 0f);
                text.RectTransform.AnchoredPosition = new Vector2(iconSize * 0.5f, 0f);
            }
        }
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A filled bar over its dark track; the returned image's fill is the value.</summary>
    public static Image Bar(string name, Transform parent, Vector2 size, Vector2 position, Color fill)
    {
        var track = Box(name, parent, size, position, new Color(0f, 0f, 0f, 0.55f), size.Y * 0.5f, false);
        track.RaycastTarget = false;
        var bar = Fill("Fill", track.Transform, 3f).GameObject.AddComponent<Image>();
        bar.Color = fill;
        bar.CornerRadius = size.Y * 0.5f - 3f;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>A vertical gradient filling the parent, drawn as a small texture stretched.</summary>
    public static Image Gradient(string name, Transform parent, Color bottom, Color top)
    {
        var texture = new Texture2D(2, 64, name) { Bilinear = true };
        for (var y = 0; y < 64; y++)
        {
            var c = Color.Lerp(bottom, top, y / 63f);
            texture.SetPixel(0, y, c);
            texture.SetPixel(1, y, c);
        }
        texture.Apply();
        var image = Fill(name, parent).GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(texture, new Rect(0f, 0f, 2f, 64f), default, name);
        image.RaycastTarget = false;
        return image;
    }
}
