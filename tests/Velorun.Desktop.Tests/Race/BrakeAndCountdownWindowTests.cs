/*
 * Plays one race in a real window and follows it through the count-in, a held brake, a pause and
 * the resume. Keys go in through XDoTool, while time moves on only as the test steps the scene by
 * frames, so each wait is a frame count. Speeds and countdown digits are parsed from the HUD
 * texts, and the race state and car position come from the running GamePlay. The steps build on
 * each other: the cruising speed read first is the yardstick for the later readings.
 */
using Velorun.Cli;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Race;

/// <summary>The brake and the 3-2-1 as a player meets them in the window: keys through xdotool, speeds read off the HUD.</summary>
public sealed class BrakeAndCountdownWindowTests(ITestOutputHelper output)
{
    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void Down_held_at_full_speed_slows_the_car_on_the_speed_readout_and_a_resume_counts_3_2_1()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        using var scene = WindowScene.Open(640, 360);
        QuickRace.Create(LaunchOptions.Parse(new[] { "--quick-race", "--car", "0", "--mode", "Single" }, out _)!);
        var folder = Directory.CreateTempSubdirectory("velorun-brake-");
        Assert.True(scene.Until(() => GamePlay.Instance?.GameState == GamePlay.GameplayStates.Countdown, 600), "the race counts in");
        var run = GamePlay.Instance!;
        var hud = UIManager.Current!.inGamePage!;
        Assert.Equal("3", hud.countdownText!.Value);
        scene.Capture(Path.Combine(folder.FullName, "count-3.png"));
        Assert.True(scene.Until(() => run.GameState == GamePlay.GameplayStates.Racing, 200), "the count ends");
        scene.Frames(30);
        // Out of the way of the start's traffic: a hit would slow the car too.
        (RaceHooks.Spawner as SpawnManager)?.OnGameover();
        var cruising = int.Parse(hud.speedText!.Value);

        XDoTool.KeyDown("Down");
        var readings = new List<int>();
        // Six readings 24 frames apart cover 144 frames of braking, 2.4 s at the 60 frames a
        // second the output line assumes.
        for (var i = 0; i < 6; i++)
        {
            scene.Frames(24);
            readings.Add(int.Parse(hud.speedText.Value));
        }
        XDoTool.KeyUp("Down");
        scene.Frames(180);
        var after = int.Parse(hud.speedText.Value);
        output.WriteLine($"cruising {cruising} km/h; Down held, every 0.4 s: {string.Join(", ", readings)}; 3 s after letting go {after}");

        // CurrentSpeed is read only now, after the brake has been released for 180 frames, and
        // must still round to the readout taken before braking.
        Assert.Equal((int)MathF.Round(run.player!.CurrentSpeed), cruising);
        // Equal neighbours pass, since a car already at its braking speed stops slowing.
        for (var i = 1; i < readings.Count; i++)
        {
            Assert.True(readings[i] <= readings[i - 1], "the speed rose while braking: " + string.Join(", ", readings));
        }
        // Holding the brake settles at half speed, give or take 2: cruising at 121 allows 58 to
        // 62, as the integer division gives 60.
        Assert.InRange(readings[^1], cruising / 2 - 2, cruising / 2 + 2);
        Assert.InRange(after, cruising - 2, cruising + 2);

        XDoTool.Tap("Escape", () => scene.Frames(1));
        Assert.True(scene.Until(() => run.GameState == GamePlay.GameplayStates.Paused, 60), "Esc pauses");
        var held = run.player!.Transform.Position.Z;
        XDoTool.Tap("Escape", () => scene.Frames(1));
        Assert.True(scene.Until(() => run.GameState == GamePlay.GameplayStates.Countdown, 60), "Esc resumes through the count");
        var shown = new List<string>();
        // The cap of 200 frames ends the loop if the count never does; the list check below then
        // decides.
        for (var i = 0; i < 200 && run.GameState == GamePlay.GameplayStates.Countdown; i++)
        {
            // A digit is noted only while visible and when it differs from the last one, so 3, 3,
            // 2, 2, 1 is kept as 3, 2, 1.
            if (hud.countdownText.GameObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != hud.countdownText.Value))
            {
                shown.Add(hud.countdownText.Value);
                scene.Capture(Path.Combine(folder.FullName, "resume-" + hud.countdownText.Value + ".png"));
            }
            // Checked on each frame of the count with exact equality, so the slightest movement
            // before the race resumes fails.
            Assert.Equal(held, run.player!.Transform.Position.Z);
            scene.Frames(1);
        }
        output.WriteLine("after the resume the HUD counted " + string.Join(", ", shown) + "; screenshots in " + folder.FullName);
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        scene.Frames(30);
        Assert.True(run.player!.Transform.Position.Z > held + 10f, "the race goes on");
        Assert.Empty(scene.LogLines.Errors);
    }
}
