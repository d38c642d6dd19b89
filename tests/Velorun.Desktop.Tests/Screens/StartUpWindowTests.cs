/*
 * Loads the game through its intro and checks that the landing screen's pictures are painted
 * before that screen appears. It waits for the main scene to be built behind the intro, records
 * the textures already painted, then lets the intro end and compares the showing images with that
 * record. The record has to be taken while the intro is still the active scene.
 */
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Desktop.Tests.Screens;

public class StartUpWindowTests
{
    [WindowFact]
    public void The_intro_paints_the_landing_screens_pictures_so_its_first_frame_paints_none()
    {
        PlayerPrefs.UseMemory();
        using var scene = WindowScene.Open(1280, 720);
        GameScenes.MainScene? main = null;
        void Built(GameScenes.MainScene m) => main = m;
        // Subscribed before the scenes are registered and loaded, so the build cannot be missed.
        // The event is static and would keep the handler after the test, hence the removal in the
        // finally block.
        GameScenes.MainBuilt += Built;
        try
        {
            GameScenes.Register(scene.Host.Scenes);
            scene.Host.Scenes.LoadScene(FrontEndContent.LOADING_INDEX);
            Assert.True(scene.Until(() => main is not null, 60), "the main scene is built while the intro shows");
            scene.Frames(30);
        }
        finally
        {
            GameScenes.MainBuilt -= Built;
        }
        Assert.Equal(FrontEndContent.INTRO_SCENE, scene.Host.Scenes.ActiveSceneName);
        var canvas = main!.Screens.Landing.Transform.Root.GameObject;
        var paintedDuringIntro = new HashSet<Texture2D>();
        // The landing screen is not up yet, so inactive images are asked for as well.
        foreach (var image in canvas.GetComponentsInChildren<Image>(true))
        {
            if (image.Sprite?.Texture is { IsPainted: true } picture)
            {
                paintedDuringIntro.Add(picture);
            }
        }
        var card = main.Garage.Map.Transform.Find("World 0/Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Texture;
        Assert.False(card.IsPainted, "a world map picture is painted before the map is shown");

        Assert.True(scene.Until(() => scene.Host.Scenes.ActiveSceneName == StartIntro.MAIN_SCENE, 120));
        scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-startup-landing.png"));
        Assert.True(main.Screens.Landing.GameObject.ActiveInHierarchy);
        var shown = 0;
        foreach (var image in canvas.GetComponentsInChildren<Image>())
        {
            // Textures one pixel wide are left out of the check.
            if (image.Sprite?.Texture is { } picture && image.IsActiveAndEnabled && picture.Width > 1)
            {
                shown++;
                Assert.True(paintedDuringIntro.Contains(picture), picture.Name + " was painted by the landing screen's first frame");
            }
        }
        // Without this, a landing screen showing no pictures would pass the loop unchecked.
        Assert.True(shown > 0);
        Assert.Empty(scene.LogLines.Errors);
    }
}
