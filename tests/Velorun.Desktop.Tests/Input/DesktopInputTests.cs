/*
 * Sends real key and pointer events to a window through XDoTool and checks what the engine's Input
 * reports. Events and frames alternate, because the window takes in its events as frames run. The
 * first test paces its frames with the helper and holds keys across several of them; the second
 * steps single frames to catch the one in which a quick tap shows.
 */
using System.Numerics;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using EngineInput = Velorun.Engine.Input;

namespace Velorun.Desktop.Tests.Input;

public class DesktopInputTests
{
    /// <summary>
    /// Sleeps 15 ms before each frame, so events sent from outside have time to arrive; four frames
    /// give them at least about 60 ms.
    /// </summary>
    private static void Frames(WindowScene scene, int n)
    {
        for (var i = 0; i < n; i++)
        {
            Thread.Sleep(15);
            scene.Frames(1);
        }
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void Keys_held_in_the_window_read_as_held_and_tilt_and_the_pointer_reads_from_the_lower_left()
    {
        using var scene = WindowScene.Open(640, 360);
        Frames(scene, 2);
        var id = XDoTool.FindWindow("Velorun test");
        XDoTool.MoveTo(id, 100, 50);
        Frames(scene, 4);
        // The pointer was put 50 pixels below the top of a window 360 high, so measured from the
        // bottom it reads 360 - 50 = 310.
        Assert.Equal(new Vector2(100, 310), EngineInput.MousePosition);

        XDoTool.KeyDown("Right");
        Frames(scene, 4);
        // Values are kept now and checked once the keys are up, so a failed check does not leave a
        // key held down.
        var held = EngineInput.GetKey(KeyCode.RightArrow);
        var tilt = EngineInput.Acceleration.X;
        XDoTool.KeyUp("Right");
        XDoTool.KeyDown("Left");
        Frames(scene, 4);
        var leftTilt = EngineInput.Acceleration.X;
        XDoTool.KeyUp("Left");
        Frames(scene, 4);

        Assert.True(held);
        Assert.Equal(0.5f, tilt);
        Assert.Equal(-0.5f, leftTilt);
        Assert.False(EngineInput.GetKey(KeyCode.RightArrow));
        Assert.Equal(0f, EngineInput.Acceleration.X);
    }

    [WindowFact(Needs = WindowNeeds.XDoTool)]
    public void A_key_pressed_and_let_go_between_two_frames_still_counts_as_one_press()
    {
        using var scene = WindowScene.Open(640, 360);
        Frames(scene, 2);
        XDoTool.MoveTo(XDoTool.FindWindow("Velorun test"), 100, 50);
        Frames(scene, 4);

        // Both reach the window before its next frame, as a quick tap does in a slow frame.
        XDoTool.KeyDown("space");
        XDoTool.KeyUp("space");
        Thread.Sleep(100);
        // The window takes in its events as a frame ends; the frame after reads them.
        scene.Frames(1);
        Assert.False(EngineInput.GetKey(KeyCode.Space));
        Thread.Sleep(15);
        scene.Frames(1);
        // Has to be read before the next frame runs; the release is looked for one frame later.
        var pressed = EngineInput.GetKeyDown(KeyCode.Space);
        Thread.Sleep(15);
        scene.Frames(1);

        Assert.True(pressed, "the tap reads as a press in the frame after it");
        Assert.True(EngineInput.GetKeyUp(KeyCode.Space));
        Assert.False(EngineInput.GetKey(KeyCode.Space));
    }
}
