using Velorun.Engine;

namespace Velorun.Desktop.Tests.Support;

/// <summary>Finds the game's buttons by name and presses them with a real click in the test window.</summary>
internal static class ScreenButtons
{
    /// <summary>A showing button by its object's name, optionally below an object of another name.</summary>
    public static Button? Find(string name, string? under = null)
    {
        var buttons = EngineObject.FindObjectsOfType<Button>();
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.GameObject.Name != name || !b.IsActiveAndEnabled || !b.Interactable)
            {
                continue;
            }
            if (under is null)
            {
                return b;
            }
            for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.Name == under)
                {
                    return b;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Clicks the button's centre in the window with xdotool, then runs <paramref name="settle"/> frames (the last
    /// few drawn, as what the click led to shows).
    /// </summary>
    public static void Click(WindowScene scene, string window, int height, string name, string? under = null, int settle = 40)
    {
        var button = Find(name, under) ?? throw new InvalidOperationException("No button " + name + " under " + under + " is showing.");
        var rect = button.GetComponent<RectTransform>()!.Rect;
        var scale = button.GetComponent<Image>()?.Canvas?.ScaleFactor ?? 1f;
        XDoTool.Click(window, (int)(rect.Center.X * scale), height - (int)(rect.Center.Y * scale), () => scene.Frames(1));
        scene.Settle(settle);
    }
}
