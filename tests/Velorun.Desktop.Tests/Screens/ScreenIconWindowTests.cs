/*
 * Checks that the coin icon reaches the window in the colours of its texture, and that a world
 * card's picture stays unpainted until the world map is shown. The first half compares one
 * screenshot pixel with the texture's centre; the second clicks from the landing page through the
 * garage to the map. The card's unpainted state has to be asserted before those clicks, since they
 * lead to the map.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Desktop.Tests.Screens;

public class ScreenIconWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void Icons_are_painted_when_their_screen_first_shows_and_are_drawn_as_painted()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.OpenMain(Width, Height, out var main);
        var window = XDoTool.FindWindow("Velorun test");
        void Click(string name, string? under = null) => ScreenButtons.Click(scene, window, Height, name, under);
        // Click throws when the button is not showing, so the claim is looked up first and skipped
        // when absent.
        if (ScreenButtons.Find("Claim") is not null)
        {
            Click("Claim");
        }

        // The landing screen's coin shows on screen as its picture has it.
        var coin = ShowingImage(UIIcons.Coin);
        var picture = coin.Sprite!.Texture;
        Assert.True(picture.IsPainted);
        var (px, w, _) = scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-icons-landing.png"));
        var rect = coin.RectTransform!.Rect;
        var scale = coin.Canvas?.ScaleFactor ?? 1f;
        var sx = (int)(rect.Center.X * scale);
        // Canvas units become window pixels through the scale, and y is flipped for the top-down
        // capture: a centre at y 650 with scale 1 lands on row 70.
        var sy = Height - (int)(rect.Center.Y * scale);
        var expected = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        var i = (sy * w + sx) * 4;
        // Each channel may differ by up to 23, so a painted 200 accepts 177 to 223.
        Assert.True(Math.Abs(px[i] - expected.R8) < 24 && Math.Abs(px[i + 1] - expected.G8) < 24 && Math.Abs(px[i + 2] - expected.B8) < 24,
            "the coin's centre is drawn " + px[i] + "," + px[i + 1] + "," + px[i + 2] + ", painted " + expected.R8 + "," + expected.G8 + "," + expected.B8);

        // A world card's picture waits for the world map.
        var card = main.Garage.Map.Transform.Find("World 0/Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        Assert.False(card.IsPainted, "the world map's pictures are painted before the map is shown");
        Click("Play", "LandingPage");
        Click("Race", "Customize");
        Assert.True(main.Garage.MorePanels.screens[MorePanels.SINGLE_MAP]!.ActiveInHierarchy);
        Assert.True(card.IsPainted);
        scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-icons-map.png"));
        // Samples one point near each end of the picture's height, rows 224 and 32 of a 256-row
        // one. Different colours there show that it is not a flat fill.
        var sky = card.GetPixel(card.Width / 8, card.Height - card.Height / 8);
        var ground = card.GetPixel(card.Width / 8, card.Height / 8);
        Assert.Equal(255, sky.A8);
        Assert.NotEqual(sky, ground);
        Assert.Empty(scene.LogLines.Errors);
    }

    private static Image ShowingImage(Sprite sprite)
    {
        foreach (var image in EngineObject.FindObjectsOfType<Image>())
        {
            if (image.Sprite == sprite && image.IsActiveAndEnabled)
            {
                return image;
            }
        }
        throw new InvalidOperationException("No showing image has the sprite " + sprite.Name + ".");
    }
}
