using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// Puts the prize wheel, the daily bonus, the graphics settings and the services views into the main scene and
/// connects them to the screens: a wheel button on the landing screen, the daily bonus when the landing screen
/// shows, a graphics button in the options popup, and the settings loader with the main camera's effects.
/// </summary>
public static class ExtrasContent
{
    public sealed class Extras
    {
        public required SpinManager Wheel { get; init; }
        public required UIDailyBonusPage DailyBonus { get; init; }
        public required Settings Settings { get; init; }
        public required SettingsLoader Loader { get; init; }
        public required GameServicesViews Views { get; init; }
    }

    /// <param name="parent">Where the extra screens live (each has its own canvas); null puts them at the root.</param>
    /// <param name="screens">The built screens of the main scene.</param>
    /// <param name="mainCamera">The camera that gets the image effects.</param>
    /// <param name="ambience">The ambience loop the settings switch; null makes one from the game's ambience clip.</param>
    /// <param name="pointHitSound">The wheel's pin tick; null takes the game's wheel tick.</param>
    public static Extras Build(Transform? parent, ScreensBuilder.Screens screens, Camera mainCamera, AudioSource? ambience = null,
        AudioClip? pointHitSound = null)
    {
        var wheel = PrizeWheelBuilder.Build(parent, pointHitSound ?? GameSounds.Get(GameSounds.WheelTick));
        var manager = screens.Manager;
        manager.spinUIMan = wheel.GameObject;
        var landing = screens.Landing.Transform;
        UIKit.SideButton(landing, "PrizeWheel", "PRIZE WHEEL", ExtrasArt.Ticket, MenuBuilder.LeftEdge,
            new Vector2(MenuBuilder.SIDE_X, MenuBuilder.SideRowY(2)), () => manager.ShowPage(UIScreens.SpinUI));

        var daily = DailyBonusBuilder.Build(parent);
        manager.dailyBonusPage = daily.GameObject;
        screens.Landing.GameObject.AddComponent<DailyBonusTrigger>().page = daily;

        var settings = SettingsPopupBuilder.Build(parent);
        var options = screens.Popups.popups.Length > 0 ? screens.Popups.popups[0] : null;
        if (options is not null)
        {
            UIKit.Button("Graphics", options.Transform, "GRAPHICS", new Vector2(250f, 48f), new Vector2(-135f, -150f), UIKit.Blue,
                () => settings.GameObject.SetActive(true));
        }
        var loaderObject = new GameObject("SettingsLoader");
        if (parent is not null)
        {
            loaderObject.Transform.SetParent(parent, false);
        }
        if (ambience is null)
        {
            ambience = loaderObject.AddComponent<AudioSource>();
            ambience.Clip = GameSounds.Get(GameSounds.Ambience);
            ambience.Loop = true;
            ambience.PlayOnAwake = false;
            ambience.Volume = 0.5f;
        }
        var loader = SettingsPopupBuilder.AddLoader(loaderObject, mainCamera, ambience);

        var views = GameServicesViewsBuilder.Build(parent);
        return new Extras { Wheel = wheel, DailyBonus = daily, Settings = settings, Loader = loader, Views = views };
    }
}
