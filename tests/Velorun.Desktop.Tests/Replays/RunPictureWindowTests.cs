/*
 * Races a car on autopilot in a test window, quits to the results and checks the picture of the
 * run by counting coloured pixels in a screenshot. It then clicks SAVE and WATCH REPLAY with the
 * real pointer and compares files, labels, score, coins and reports with those of the first run.
 * The steps build on one another: the tape made by the race is what gets saved, watched and at
 * last put on the shelf many times over. Replay folder, seed, build, ghosts and pacer are static
 * state, set up before use and cleared in the finally block.
 */
using Velorun.Cli;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Replays;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Replays;

/// <summary>
/// The results of a race in the window, reached with real presses: the run's picture drawn from what its physics
/// steps counted, SAVE clicked taking its replay out of the rotation, and WATCH REPLAY clicked playing the run again
/// to the same results.
/// </summary>
public class RunPictureWindowTests(ITestOutputHelper output)
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Makes a best run without racing it: 401 samples, 0.1 s apart, along a straight line. 250
    /// km/h is 250 / 3.6 = 69.4 m/s, so the last sample, at 40 s, lies about 2777.8 m out, which
    /// agrees with the header's distance of 2777. The score of 99,999 is there to make it the best
    /// of its mode and world.
    /// </summary>
    private static ReplayFile SteadyBest(int world)
    {
        var path = new PathRecorder();
        for (var i = 0; i <= 400; i++)
        {
            path.Sample(i * 0.1, new System.Numerics.Vector3(0f, 0f, i * 0.1f * 250f / 3.6f), 0f);
        }
        var header = new ReplayHeader { mode = "Single", world = world, report = new RunReport { mode = "Single", world = world, score = 99_999, distance = 2777 } };
        return new ReplayFile(header, [], [], path.Bytes());
    }

    /// <summary>
    /// Builds a test for pixels close to a colour, since blending shifts the drawn values a little.
    /// Each channel may be off by up to 13: a red of 200 accepts 187 to 213.
    /// </summary>
    private static Func<byte, byte, byte, bool> Near(Color c) =>
        (r, g, b) => Math.Abs(r - c.R8) < 14 && Math.Abs(g - c.G8) < 14 && Math.Abs(b - c.B8) < 14;

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void The_results_picture_the_run_save_keeps_its_replay_and_watch_replay_plays_it_again_to_the_same_results()
    {
        var dir = Directory.CreateTempSubdirectory("velorun-run-picture").FullName;
        var replays = Path.Combine(dir, "replays");
        PlayerPrefs.UseMemory();
        try
        {
            using var scene = WindowScene.Open(Width, Height);
            // Reading the content's limits would read its configuration a second time; the tape names what it raced.
            ReplayBuild.Current = new ReplayBuild(Application.Version, ContentHash.Current, 99, 99, 99);
            RunTaping.Folder = replays;
            // Folder and seed are set before the race is created, so its tape goes to the
            // temporary folder and the run doesn't hang on a seed drawn by chance.
            RunTaping.NextSeed = 3;
            QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race", "--autopilot", "--mode", "Single", "--car", "4" }, out _)!);
            var window = XDoTool.FindWindow("Velorun test");
            // Waiting for both the Racing state and GamePlayStarted makes sure the countdown is
            // over before the frames of the run are counted. Nothing needs to be seen yet, so the
            // frames go undrawn.
            Assert.True(scene.UndrawnUntil(() => GamePlay.Instance is { GameState: GamePlay.GameplayStates.Racing, GamePlayStarted: true }, 900), "the race starts");
            var main = GameScenes.Main!;
            // Long enough for coins, nitro and a near miss or two.
            scene.Undrawn(60 * 30);
            // A best run kept for the mode and world: a steady 250 km/h, which the run's line is drawn against.
            Directory.CreateDirectory(replays);
            // Written after the drive and before quitting, so that the results find it when they
            // open. It takes the world from the running game, because a best run of another world
            // would not be the one to compare with.
            File.WriteAllBytes(Path.Combine(replays, "20000101-000000-000-best" + ReplayFile.Extension), SteadyBest(GameCore.Instance!.CurrentWorld).ToBytes());
            GhostCar.Runs = new ShelfGhosts(replays);
            XDoTool.Tap("Escape", () => scene.Frames(1));
            scene.Settle(20);
            Assert.Equal(GamePlay.GameplayStates.Paused, GamePlay.Instance!.GameState);
            ScreenButtons.Click(scene, window, Height, "Quit", "GamePauseButtons");
            Assert.True(scene.Until(() => main.Screens.Results.gameOverPanel!.ActiveInHierarchy, 300), "quitting shows the results");
            scene.Settle(30);

            var trace = RunTrace.Current;
            Assert.True(trace.Count > 100, trace.Count + " samples");
            var marks = RunPicture.Marks(trace);
            Assert.Contains(marks, m => m.Mark == RunMark.Coin);
            // The line ends where the results say the run did.
            Assert.InRange(trace.Distance(trace.Count - 1), main.Screens.InGame.interfaceDistance - 60f, main.Screens.InGame.interfaceDistance + 1f);

            var panel = main.Screens.Results.gameOverPanel!.GetComponentInChildren<RunPicturePanel>()!;
            // Kept in a local because RunTaping.Last is read once more after the watching, when
            // the two reports are compared.
            var raced = RunTaping.Last!;
            Assert.NotNull(raced.Path);
            Assert.Equal(raced.Path, panel.Offered);
            Assert.Equal(RunPicturePanel.SAVE, panel.saveLabel!.Value);
            var shot = Path.Combine(dir, "results.png");
            var (pixels, w, h) = scene.Capture(shot);
            // On the card's right, where the picture sits.
            Assert.True(Pixels.Count(pixels, w, h, Near(RunPicture.RunLine), 0.5f, 0f, 1f, 1f) > 300, "the run's line shows");
            Assert.True(Pixels.Count(pixels, w, h, Near(RunPicture.MarkColour(RunMark.Coin)), 0.5f, 0f, 1f, 1f) > 20, "coins are marked");
            Assert.True(panel.bestKey!.ActiveSelf, "the best run's key shows");
            Assert.True(Pixels.Count(pixels, w, h, Near(RunPicture.BestLine), 0.5f, 0f, 1f, 1f) > 300, "the best run's line shows");
            // The copy goes outside the test's own folder, which is deleted at the end, so the
            // picture can still be looked at.
            File.Copy(shot, Path.Combine(Path.GetTempPath(), "velorun-run-picture.png"), true);

            ScreenButtons.Click(scene, window, Height, RunPictureBuilder.SAVE_BUTTON, RunPictureBuilder.PANEL);
            Assert.Equal(RunPicturePanel.SAVED, panel.saveLabel.Value);
            Assert.False(panel.saveButton!.Interactable);
            // Saving moves the replay: the file under its old name is gone, and exactly one with
            // the saved extension stands in the folder.
            Assert.False(File.Exists(raced.Path));
            var saved = Assert.Single(Directory.GetFiles(replays, "*" + ReplayShelf.SavedExtension));

            // The autopilot drove the first run. It is switched off here so that it has no hand in
            // the steering when the run plays again.
            foreach (var pilot in EngineObject.FindObjectsOfType<Autopilot>()) { pilot.Enabled = false; }
            // Score and coins are noted before the watching and must be unchanged after it: a run
            // seen again pays nothing out.
            var score = main.Screens.Results.scoreText!.Value;
            var coins = PlayerDataPersistant.Instance.Coins;
            // No settling frames here, so the next line looks at the state the click itself
            // brought about.
            ScreenButtons.Click(scene, window, Height, RunPictureBuilder.WATCH_BUTTON, RunPictureBuilder.PANEL, settle: 0);
            Assert.True(ReplayWatch.IsWatching, "the run plays again");
            Assert.False(main.Screens.Results.gameOverPanel!.ActiveInHierarchy);
            // As the window's loop runs it: each window frame the frames the viewer's pace asks for.
            void Paced(int windowFrames)
            {
                for (var i = 0; i < windowFrames; i++)
                {
                    // The pacer turns 1/60 s of window time into a number of game frames, and
                    // without a pacer it is one. If it asks for 4, three run undrawn and the
                    // fourth is drawn; if it asks for 0, the window is redrawn and the game stands
                    // still.
                    var frames = FramePacing.Pacer?.FramesFor(1.0 / 60.0) ?? 1;
                    scene.Undrawn(Math.Max(0, frames - 1));
                    if (frames > 0)
                    {
                        scene.Frames(1);
                    }
                    else
                    {
                        scene.Host.Redraw();
                    }
                }
            }
            Paced(240);
            scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-watching.png"));
            Assert.True(main.Screens.ReplayViewer.hud!.ActiveInHierarchy, "the viewer says a replay plays");
            Assert.False(GhostCar.Current?.IsRiding ?? false, "a run watched again is watched as it was raced, without a ghost");
            XDoTool.Tap("4", () => Paced(1));
            Assert.Equal(4f, main.Screens.ReplayViewer.Pace!.Speed);
            // The limit keeps a replay that doesn't end from hanging the test. At four game frames
            // to a window frame, 1200 rounds cover about 4800 frames, well beyond the 1800 driven
            // above.
            for (var i = 0; i < 1200 && ReplayWatch.IsWatching; i++)
            {
                Paced(1);
            }
            Assert.False(ReplayWatch.IsWatching, "the watched run came to its end");
            Assert.True(main.Screens.Results.gameOverPanel!.ActiveInHierarchy, "its results came back");
            Assert.Equal(score, main.Screens.Results.scoreText!.Value);
            Assert.Equal(coins, PlayerDataPersistant.Instance.Coins);
            Assert.Equal(RunPicturePanel.SAVED, panel.saveLabel.Value);
            // Played on its tape, the run came to the report it was raced to.
            Assert.Empty(raced.Replay.Header.report.OutcomeDifferences(RunTaping.Last!.Replay.Header.report));
            // With the replay over, no pacer may stay behind, or the next race would run at the
            // viewer's pace.
            Assert.Null(FramePacing.Pacer);

            // Puts five more replays on the shelf than it keeps. Each is stamped a minute later
            // than the one before, so their order by age is clear.
            for (var i = 1; i <= ReplayShelf.Kept + 5; i++)
            {
                ReplayShelf.Put(replays, raced.Replay, DateTime.Now.AddMinutes(i));
            }
            Assert.True(File.Exists(saved), "the rotation left the saved replay");
            // The newest twenty and the best of their kind went on rotating beside it.
            Assert.Equal(ReplayShelf.Kept + 1, Directory.GetFiles(replays, "*" + ReplayFile.Extension).Count(f => !ReplayShelf.IsSaved(f)));
            output.WriteLine("screenshots: " + Path.Combine(Path.GetTempPath(), "velorun-run-picture.png") + ", " + Path.Combine(Path.GetTempPath(), "velorun-watching.png"));
            Assert.Empty(scene.LogLines.Errors);
        }
        finally
        {
            // These statics outlive the test, so they are put back even after a failure; otherwise
            // a later test would race with this one's ghosts, pace or folder.
            GhostCar.Runs = null;
            RunTaping.Reset();
            FramePacing.Pacer = null;
            ReplayBuild.Current = null;
            PlayerPrefs.UseMemory();
            Directory.Delete(dir, true);
        }
    }
}
