/*
 * Wraps DefaultControls for the extra screens: each helper creates a rect or text under the given
 * parent, restyles it and returns the component, so a caller can keep adjusting it.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>Small widget helpers shared by the extra screens.</summary>
public static class ExtrasUI
{
    public static Image Image(string name, Transform parent, Sprite? sprite, Vector2 size, Vector2 position = default)
    {
        var image = DefaultControls.CreateRect(name, parent, size, position).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Off, so a decorative picture does not take clicks meant for a control it overlaps.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A dimmed full-window backdrop that catches clicks behind a popup.</summary>
    public static Image Backdrop(Transform parent)
    {
        var image = DefaultControls.CreateRect("Backdrop", parent, Vector2.Zero).GameObject.AddComponent<Image>();
        ((RectTransform)image.Transform).Stretch();
        // The alpha is only a starting value; the settings popup lowers it to 0.25 on the returned
        // image.
        image.Color = new Color(0.02f, 0.02f, 0.06f, 0.7f);
        return image;
    }

    public static Text Title(Transform parent, string value, Vector2 position)
    {
        var title = DefaultControls.CreateText("Title", parent, value, 44, new Vector2(760f, 64f), position);
        title.FontStyle = FontStyle.Bold;
        title.OutlineWidth = 2f;
        title.Color = Color.FromHex(0xF2C14E);
        return title;
    }
}
