using Velorun.Content;
using Velorun.Desktop.Tests.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>
/// A run a player starts from the landing screen in the window, drives with the keys and quits from the pause is
/// kept as it is taped, and that replay races again headless to the run's report.
/// </summary>
public sealed class MenuRunReplayWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_run_started_from_the_menus_and_driven_by_keys_in_the_window_races_again_headless_to_its_report()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-menu-run-").FullName;
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        ReplayBuild.Current = new ReplayBuild(Application.Version, ContentHash.Current, 99, 99, 99);
        try
        {
            using var scene = WindowScene.OpenMain(Width, Height, out var main);
            RunTaping.Folder = Path.Combine(dir, "replays");
            WindowScene.ClaimDailyBonus(main);
            scene.Settle(20);
            var window = XDoTool.FindWindow("Velorun test");
            // Free ride: the keys may steer into traffic, and a wreck would put its offer where the pause should come.
            ScreenButtons.Click(scene, window, Height, "FREE RIDE", "QuickRace");
            ScreenButtons.Click(scene, window, Height, "Play", "PreRun");
            Assert.True(scene.UndrawnUntil(() => GamePlay.Instance is { GameState: GamePlay.GameplayStates.Racing, GamePlayStarted: true }, 900), "the race starts after its 3-2-1");
            foreach (var key in new[] { "Right", "Left", "Left", "Right" })
            {
                XDoTool.KeyDown(key);
                scene.Frames(12);
                XDoTool.KeyUp(key);
                scene.Undrawn(150);
            }
            XDoTool.Tap("space", () => scene.Frames(1));
            scene.Undrawn(240);
            XDoTool.Tap("Escape", () => scene.Frames(1));
            scene.Settle(20);
            ScreenButtons.Click(scene, window, Height, "Quit", "GamePauseButtons");
            Assert.True(scene.Until(() => RunTaping.Last is not null, 300), "quitting ends the run's tape");
            var taped = RunTaping.Last!;
            Assert.NotNull(taped.Path);
            Assert.False(taped.Replay.Header.codeDriven);
            Assert.Contains(TapeEvent.Quit, Events(taped.Replay.Presses));

            var report = Path.Combine(dir, "raced.json");
            var result = GameProcess.Run("--replay", taped.Path!, "--headless", "--report", report);

            Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ": " + result.Stderr);
            Assert.Contains("the replay raced again to the recorded report", result.Stdout);
            Assert.True(taped.Replay.Header.report.distance > 300, "the run went " + taped.Replay.Header.report.distance + " m");
        }
        finally
        {
            RunTaping.Reset();
            ReplayBuild.Current = null;
            Directory.Delete(dir, true);
        }
    }

    // The kinds of the tape's presses and decisions, in order.
    private static List<TapeEvent> Events(byte[] presses)
    {
        var kinds = new List<TapeEvent>();
        var at = 0;
        while (at < presses.Length && TapeBytes.ReadNumber(presses, ref at, out _))
        {
            kinds.Add((TapeEvent)presses[at++]);
        }
        return kinds;
    }
}
