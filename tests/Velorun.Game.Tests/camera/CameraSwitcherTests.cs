/*
 * Runs a CameraSwitcher over three cameras and records which camera object is active in the middle
 * of each turn, expecting the order to wrap after the last.
 */
using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.Game.Tests.Cameras;

public class CameraSwitcherTests
{
    [Fact]
    public void Three_cameras_take_turns_each_for_the_interval_and_start_again_from_the_first()
    {
        using var host = new GameHost(new ManualClock());
        var cameras = Enumerable.Range(0, 3).Select(i => new GameObject("cam " + i).AddComponent<Camera>()).ToArray();
        var switcher = new GameObject("switcher").AddComponent<CameraSwitcher>();
        switcher.cameras = cameras;
        switcher.interval = 2f;
        var shown = new List<int>();

        // Looked at mid-interval: 1, 3, 5 and 7 seconds in.
        host.StepFrames(60);
        // Sixty frames make a second, so 120 frames move on by one interval and each look stays a
        // second away from a switch.
        for (var turn = 0; turn < 4; turn++)
        {
            if (turn > 0)
            {
                host.StepFrames(120);
            }
            shown.Add(Array.FindIndex(cameras, c => c.GameObject.ActiveSelf));
            Assert.Single(cameras, c => c.GameObject.ActiveSelf);
        }

        Assert.Equal(new[] { 0, 1, 2, 0 }, shown);
    }
}
