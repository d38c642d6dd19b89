using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// Builds every screen of the main scene under a canvas and the screen manager that switches them: the landing
/// screen, the top bar, the pre-run screen, the in-race display with its results, and the popups. The garage,
/// the maps and the prize wheel are given by their own builders when the scene has them.
/// </summary>
public static class ScreensBuilder
{
    /// <summary>What the scene builder may need after building the screens.</summary>
    public sealed class Screens
    {
        public required UIManager Manager { get; init; }
        public required LandingPage Landing { get; init; }
        public required InGameUIPage InGame { get; init; }
        public required GameOverPage Results { get; init; }
        public required PopupsMan Popups { get; init; }
        public required PreRunScreen PreRun { get; init; }
        public required Replays.ReplayViewer ReplayViewer { get; init; }
    }

    /// <param name="canvasRoot">The canvas (or a full-screen object in it) the screens fill.</param>
    /// <param name="race">The race objects: the pre-run screen drives their initializer.</param>
    /// <param name="garage">The garage page; without one the garage screen shows the landing screen.</param>
    /// <param name="morePanels">The world maps, mode choice and multiplayer canvas, when the scene has them.</param>
    /// <param name="spinWheel">The prize wheel's object, when the scene has it.</param>
    public static Screens Build(Transform canvasRoot, RaceSceneBuilder.RaceScene race, IGaragePage? garage = null, IMorePanels? morePanels = null,
        GameObject? spinWheel = null)
    {
        var holder = UIKit.Fill("Screens", canvasRoot);
        holder.GameObject.SetActive(false);
        var managerObject = UIKit.Fill("UIManager", holder);
        var screens = managerObject.GameObject.AddComponent<UIManager>();
        var coinLabels = new List<Text>();

        var landing = MenuBuilder.BuildLanding(screens, holder);
        var preRun = MenuBuilder.BuildPreRun(screens, holder, race.Initializer);
        var inGame = HudBuilder.Build(holder, coinLabels, race.Run.MainCamera);
        ControlsHintBuilder.Build(inGame, preRun);
        MenuBuilder.BuildTopBar(screens, holder, coinLabels);
        var popups = MenuBuilder.BuildPopups(screens);
        AttractBuilder.Build(landing, inGame, preRun);
        var replayViewer = ReplayViewerBuilder.Build(holder, race.Camera);
        var watch = holder.GameObject.AddComponent<Replays.ReplayWatch>();
        watch.viewer = replayViewer;
        watch.results = inGame.gameOverPage;
        inGame.gameOverPage!.GetComponentInChildren<RunPicturePanel>(true)!.watch = watch;

        screens.inGamePage = inGame;
        screens.garagePage = garage ?? new LandingGarageStandIn(landing.GameObject);
        screens.morePanels = morePanels;
        screens.spinUIMan = spinWheel;
        screens.coinCountText = coinLabels.ToArray();
        holder.GameObject.SetActive(true);
        return new Screens
        {
            Manager = screens,
            Landing = landing,
            InGame = inGame,
            Results = inGame.gameOverPage!,
            Popups = popups,
            PreRun = preRun,
            ReplayViewer = replayViewer,
        };
    }
}
