using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The front end's scenes: the loading scene (build index 0) whose bar loads the intro, the intro (build index 1)
/// that starts the platform clients and opens the main scene "Garage" (build index 2), built by the caller.
/// </summary>
public static class FrontEndContent
{
    public const string LOADING_SCENE = "Loading";
    public const string INTRO_SCENE = "Intro";
    public const int LOADING_INDEX = 0;
    public const int INTRO_INDEX = 1;
    public const int MAIN_INDEX = 2;

    private static readonly Color Night = Color.FromHex(0x070B16);
    private static readonly Color Dusk = Color.FromHex(0x1F2C52);

    /// <summary>
    /// Registers the three scenes; <paramref name="prepareMainScene"/>, when given, is the main scene's first-frame
    /// work that the intro does a step a frame once the scene is built (see <see cref="StartIntro.prepareMainScene"/>).
    /// </summary>
    public static void RegisterScenes(SceneManager scenes, Action<Scene> buildMainScene, Func<IEnumerable<object?>>? prepareMainScene = null)
    {
        scenes.Register(LOADING_SCENE, LOADING_INDEX, BuildLoadingScene);
        scenes.Register(INTRO_SCENE, INTRO_INDEX, scene => BuildIntroScene(scene, prepareMainScene));
        scenes.Register(StartIntro.MAIN_SCENE, MAIN_INDEX, buildMainScene);
    }

    /// <summary>The screens of the main scene; see <see cref="ScreensBuilder.Build"/>.</summary>
    public static ScreensBuilder.Screens BuildScreens(Transform canvasRoot, RaceSceneBuilder.RaceScene race, IGaragePage? garage = null,
        IMorePanels? morePanels = null, GameObject? spinWheel = null) =>
        ScreensBuilder.Build(canvasRoot, race, garage, morePanels, spinWheel);

    public static void BuildLoadingScene(Scene scene)
    {
        var canvas = DefaultControls.CreateCanvas("LoadingCanvas");
        UIKit.Gradient("Background", canvas.Transform, Night, Dusk);
        Logo(canvas.Transform, 90f);
        var loader = canvas.GameObject.AddComponent<SplashLoader>();
        var track = UIKit.Box("Bar", canvas.Transform, new Vector2(560f, 26f), new Vector2(0f, -120f), new Color(0f, 0f, 0f, 0.5f), 13f, false);
        var fill = UIKit.Fill("Fill", track.Transform, 4f).GameObject.AddComponent<Image>();
        fill.Color = UIKit.Accent;
        fill.CornerRadius = 9f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        loader.barImg = fill;
        loader.percText = UIKit.Label("Percent", canvas.Transform, "0.0%", 24, new Vector2(200f, 40f), new Vector2(0f, -160f), TextAnchor.MiddleCenter, true, UIKit.Muted);
        UIKit.Label("Loading", canvas.Transform, "LOADING", 20, new Vector2(300f, 30f), new Vector2(0f, -86f), TextAnchor.MiddleCenter, true, UIKit.Muted);
    }

    public static void BuildIntroScene(Scene scene, Func<IEnumerable<object?>>? prepareMainScene = null)
    {
        var canvas = DefaultControls.CreateCanvas("IntroCanvas");
        UIKit.Gradient("Background", canvas.Transform, Night, Color.FromHex(0x3A1E4F));
        Logo(canvas.Transform, 40f);
        UIKit.Label("Credit", canvas.Transform, "Weave through traffic. Grab the coins. Hit the nitro.", 24, new Vector2(800f, 40f),
            new Vector2(0f, -120f), TextAnchor.MiddleCenter, false, Color.White);
        canvas.GameObject.AddComponent<StartIntro>().prepareMainScene = prepareMainScene;
    }

    private static void Logo(Transform parent, float y)
    {
        UIKit.Icon("Emblem", parent, UIIcons.Nitro, 110f, new Vector2(0f, y + 130f));
        var title = UIKit.Label("Title", parent, "VELORUN", 120, new Vector2(900f, 140f), new Vector2(0f, y), TextAnchor.MiddleCenter, true);
        title.OutlineWidth = 4f;
        title.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        UIKit.Label("Tagline", parent, "ENDLESS TRAFFIC RACING", 28, new Vector2(700f, 40f), new Vector2(0f, y - 80f), TextAnchor.MiddleCenter, true, UIKit.Accent);
    }
}
