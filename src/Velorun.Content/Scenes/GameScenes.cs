using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The game's scenes: the loading scene (0), the intro (1) and the main scene "Garage" (2), which holds the race
/// objects, the garage stage, every screen and the extras (wheel, daily bonus, settings, services views).
/// </summary>
public static class GameScenes
{
    /// <summary>The objects of the main scene that the executable and tests reach for.</summary>
    public sealed class MainScene
    {
        public required RaceSceneBuilder.RaceScene Race { get; init; }
        public required GarageScreens Garage { get; init; }
        public required ScreensBuilder.Screens Screens { get; init; }
        public required ExtrasContent.Extras Extras { get; init; }
    }

    /// <summary>The main scene built last, for the executable's quick race and its report.</summary>
    public static MainScene? Main { get; private set; }

    /// <summary>Raised after the main scene is built, before its objects wake.</summary>
    public static event Action<MainScene>? MainBuilt;

    /// <summary>Build index of the free-drive car park.</summary>
    public const int FREE_DRIVE_INDEX = 3;

    public static void Register(SceneManager scenes)
    {
        FrontEndContent.RegisterScenes(scenes, BuildMain, PaintLandingPictures);
        scenes.Register(FreeDriveSceneBuilder.SCENE_NAME, FREE_DRIVE_INDEX, FreeDriveSceneBuilder.Build);
    }

    public static void BuildMain(Scene scene)
    {
        RaceHooks.Clear();
        GameSounds.Register();
        var library = new TrackLibrary();
        GameConfigsAsset.Register(library);

        var race = RaceSceneBuilder.Build(library.DefaultEndlessBlock);
        SoundManagerBuilder.Create(race.LevelRoot.Transform);
        var garage = GarageScreensBuilder.Build(race.Run.playerCars);
        var canvas = DefaultControls.CreateCanvas("MainCanvas");
        var screens = FrontEndContent.BuildScreens(canvas.Transform, race, garage.Page, garage.MorePanels);
        var ambience = AmbienceLoop(race.LevelRoot.Transform);
        var extras = ExtrasContent.Build(null, screens, race.Camera.thisCam!, ambience, Resources.Load<AudioClip>(GameSounds.WheelTick));
        FreeDriveEntry(screens.Landing);
        ProgressNoticeBuilder.Build(screens.Landing.GameObject);
        Main = new MainScene { Race = race, Garage = garage, Screens = screens, Extras = extras };
        MainBuilt?.Invoke(Main);
    }

    // The pictures the landing screen shows, one a step: painted in its first frame they held it some 40 ms. Headless,
    // nothing is drawn, so nothing is painted.
    private static IEnumerable<object?> PaintLandingPictures()
    {
        if (Application.IsHeadless || Main is not { } main)
        {
            yield break;
        }
        var pending = new List<Texture2D>();
        CollectUnpainted(main.Screens.Landing.Transform.Root.GameObject, pending);
        foreach (var picture in pending)
        {
            picture.Paint();
            yield return null;
        }
    }

    // Walks only what is switched on, as the landing will show it; a picture used twice is painted once anyway.
    private static void CollectUnpainted(GameObject go, List<Texture2D> pending)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        if (go.GetComponent<Image>()?.Sprite?.Texture is { IsPainted: false } picture && !pending.Contains(picture))
        {
            pending.Add(picture);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectUnpainted(t.GetChild(i).GameObject, pending);
        }
    }

    // A button on the landing screen that drives off to the free-drive car park.
    private static void FreeDriveEntry(LandingPage landing)
    {
        var menu = landing.GameObject.AddComponent<MainMenu>();
        UIKit.SideButton(landing.Transform, "FreeDrive", "CAR PARK", UIIcons.Road, MenuBuilder.LeftEdge,
            new Vector2(MenuBuilder.SIDE_X, MenuBuilder.SideRowY(3)), () =>
            {
                FreeDriveSceneBuilder.Driven = FreeDriveCar.OfPlayer();
                menu.LoadLevel(FreeDriveSceneBuilder.SCENE_NAME);
            });
    }

    // A quiet bed of wind and distant traffic under the menus and races; the settings switch it.
    private static AudioSource AmbienceLoop(Transform parent)
    {
        var go = new GameObject("Ambience");
        go.Transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>(GameSounds.Ambience);
        source.Loop = true;
        // The clip itself is levelled for the mix.
        source.Volume = 1f;
        source.PlayOnAwake = true;
        return source;
    }
}
