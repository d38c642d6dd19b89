/*
 * Runs the desktop runner from start to exit and checks both of its ways to end, then checks the
 * messages given when no display can be reached. The first test passes a setup callback that
 * builds the scene and a stop check that also records the frame count, and reads the results after
 * Run returns. The second changes the DISPLAY variable of the whole process and restores it.
 */
using System.Numerics;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Window;

public class DesktopRunnerTests
{
    /// <summary>
    /// The count is static because the probe is created inside the run and is out of reach
    /// afterwards; it must be reset before each case.
    /// </summary>
    private sealed class QuitProbe : Behaviour
    {
        public static int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_ended_by_its_frame_limit_or_by_its_stop_check_saves_its_last_frame_and_quits_once(bool byFrameLimit)
    {
        var path = Path.Combine(Path.GetTempPath(), "velorun-runner-" + Environment.ProcessId + "-" + byFrameLimit + ".png");
        // Removes a picture left by an earlier run, which could otherwise pass for this one's. A
        // missing file is no error.
        File.Delete(path);
        QuitProbe.Quits = 0;
        long frames = 0;
        var options = new DesktopRunOptions { Frames = byFrameLimit ? 5 : null, ScreenshotPath = path };
        options.Window.Width = 320;
        options.Window.Height = 200;

        var code = DesktopRunner.Run(options, host =>
        {
            var cam = new GameObject("camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Green;
            cam.Transform.Position = new Vector3(0, 0, -5);
            cam.GameObject.AddComponent<QuitProbe>();
        }, host =>
        {
            // Records the count in both cases, but asks to stop only without a frame limit. Either
            // way the last value seen must be 4.
            frames = host.TimeState.FrameCount;
            return !byFrameLimit && frames >= 4;
        });

        Assert.Equal(0, code);
        Assert.Equal(4, frames);
        Assert.Equal(1, QuitProbe.Quits);
        var px = ImageFile.LoadRgba(path, out var w, out var h);
        Assert.NotNull(px);
        Assert.Equal((320, 200), (w, h));
        // Reads the green byte of the centre pixel: (100 * 320 + 160) * 4 + 1 = 128,641.
        Assert.True(px![(h / 2 * w + w / 2) * 4 + 1] > 200, "the last frame shows the green background");
    }

    [Fact]
    public void Without_a_display_the_window_refuses_to_open_and_says_why()
    {
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            Assert.False(DisplayCheck.TryReach(out var problem));
            Assert.Contains("DISPLAY is not set", problem);
            // A display that is named but has no server must give a different message from a
            // variable that is not set.
            Environment.SetEnvironmentVariable("DISPLAY", ":987");
            Assert.False(DisplayCheck.TryReach(out problem));
            Assert.Contains("cannot connect", problem);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
