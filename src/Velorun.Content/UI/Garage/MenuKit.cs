/*
 * Creates menu widgets on top of DefaultControls, applies the shared look and returns the
 * component the caller has to fill in or wire up. The richer widgets are made from the plainer
 * ones: Picture starts from Rect, and Bar puts a stretched fill inside a Box.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The garage menus' widgets: dark rounded panels, cyan accents, bold labels, in the colours of <see cref="UIKit"/>.</summary>
public static class MenuKit
{
    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default) =>
        DefaultControls.CreateRect(name, parent, size, position);

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.Stretch();
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 size, Vector2 position, Color color, float radius = 12f)
    {
        var image = DefaultControls.CreatePanel(name, parent, size, position);
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>
    /// A null sprite is allowed for pictures that are filled in later, and a null tint means white,
    /// which leaves the sprite's colours unchanged. Pictures ignore the pointer; callers that want
    /// stretching must turn PreserveAspect off.
    /// </summary>
    public static Image Picture(string name, Transform parent, Vector2 size, Vector2 position, Sprite? sprite, Color? tint = null)
    {
        var image = Rect(name, parent, size, position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(string name, Transform parent, string value, int fontSize, Vector2 size, Vector2 position = default,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var text = DefaultControls.CreateText(name, parent, value, fontSize, size, position, alignment);
        text.Color = color ?? Color.White;
        text.RaycastTarget = false;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        return text;
    }

    public static Button Button(string name, Transform parent, string label, Vector2 size, Vector2 position, Action onClick, Color? color = null)
    {
        var button = DefaultControls.CreateButton(name, parent, label, size, position);
        button.GetComponent<Image>()!.Color = color ?? UIKit.Cyan;
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal bar: a dark track with a fill image whose amount the caller sets.</summary>
    public static Image Bar(string name, Transform parent, Vector2 size, Vector2 position, Color fill)
    {
        // The radius is half the height, so the ends are fully round: a bar 12 high gets 6. The
        // fill below uses the same value to match its track.
        var track = Box(name, parent, size, position, Color.FromHex(0x0B0F17), size.Y * 0.5f);
        track.ShadowOffset = Vector2.Zero;
        var bar = Stretch("Fill", track.Transform).GameObject.AddComponent<Image>();
        bar.Color = fill;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.CornerRadius = size.Y * 0.5f;
        bar.RaycastTarget = false;
        // This is the fill, not the track. Moving or hiding the whole bar has to go through its
        // parent.
        return bar;
    }

    /// <summary>
    /// Positions given to the widget then count from this point of the parent: (0.5, 1) is the top
    /// centre and (0, 1) the top-left corner.
    /// </summary>
    public static void Anchor(RectTransform rt, float x, float y)
    {
        rt.SetAnchor(new Vector2(x, y));
    }
}
