/*
 * Checks in a real 640x360 window that meshes, labels, buttons and render textures reach the
 * screen, and that a real mouse click reaches a button. Each test builds a small scene, runs a few
 * frames so that layout and text settle, captures the picture and counts matching pixels in chosen
 * rectangles with Count. Two tests also read the painter's TextRunRenders counter to prove when
 * text is drawn into its texture, comparing it with a value read earlier in the same test. The
 * click goes through the xdotool program, started as a separate process while frames keep running.
 */
using System.Diagnostics;
using System.Numerics;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.Engine.Raylib.UI;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.UI;

public class WindowWidgetTests
{
    private readonly ITestOutputHelper output;

    public WindowWidgetTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Scans the rectangle from (x0, y0) up to but not including (x1, y1), with y counted from the
    /// top row. Pixels take four bytes in rows of w: at width 640, point (95, 225) starts at byte
    /// (225 * 640 + 95) * 4 = 576,380. Bounds are not clipped, so the rectangle must lie inside the
    /// picture.
    /// </summary>
    private static int Count(byte[] px, int w, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * w + x) * 4;
                if (match(px[i], px[i + 1], px[i + 2]))
                {
                    n++;
                }
            }
        }
        return n;
    }

    [WindowFact]
    public void A_mesh_at_plus_x_a_label_and_a_button_show_in_the_window_and_a_real_mouse_click_presses_the_button()
    {
        using var scene = WindowScene.Open(640, 360);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, 30, 0);
        var camera = new GameObject("camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        camera.AddComponent<Camera>();
        var red = new Color(0.9f, 0.1f, 0.1f);
        // The box stands to the right of the camera's axis, so a mirrored picture would put it in
        // the left half, where no red pixel is allowed.
        Box(new Vector3(3f, 1f, 0f), red);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        // At 640x360 the canvas is half the reference size: canvas units are half pixels.
        var label = DefaultControls.CreateText("title", canvas.Transform, "VELORUN", 64, new Vector2(600f, 100f), new Vector2(0f, 200f));
        label.FontStyle = FontStyle.Bold;
        // Canvas units are half pixels, measured from the centre with y upwards: (-300, -150)
        // lands at 320 - 150 = 170 and 180 + 75 = 255, the point clicked below. The size becomes
        // 150x60 pixels.
        var button = DefaultControls.CreateButton("go", canvas.Transform, "GO", new Vector2(300f, 120f), new Vector2(-300f, -150f));
        button.GetComponent<Image>()!.Color = new Color(0.1f, 0.8f, 0.2f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        scene.Frames(2);

        // The process id in the name keeps test runs going on at the same time from writing the
        // same picture.
        var path = Path.Combine(Path.GetTempPath(), "velorun-ui-" + Environment.ProcessId + ".png");
        var (px, w, h) = scene.Capture(path);
        output.WriteLine("screenshot: " + path);

        // Compares red with the other channels instead of with the exact paint, so faces darkened
        // by the light still count: (130, 60, 60) passes, (130, 70, 60) does not.
        bool Red(int r, int g, int b) => r > 120 && r > 2 * g && r > 2 * b;
        var redRight = Count(px, w, w / 2, 0, w, h, Red);
        Assert.True(redRight > 1000, "red mesh pixels on the right: " + redRight);
        Assert.Equal(0, Count(px, w, 0, 0, w / 2, h, Red));
        // The label spans about x 170..470, y 45..95; its white strokes are there and not in the corner.
        var white = Count(px, w, 150, 30, 490, 110, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(white > 800, "white label pixels: " + white);
        Assert.Equal(0, Count(px, w, 0, 0, 100, 30, (r, g, b) => r > 200 && g > 200 && b > 200));
        // The button covers x 95..245, y 225..285.
        var green = Count(px, w, 95, 225, 245, 285, (r, g, b) => g > 150 && r < 80 && b < 110);
        // The button covers 150 * 60 = 9,000 pixels; the bar of 5,000 leaves room for the caption
        // and the edges.
        Assert.True(green > 5000, "green button pixels: " + green);

        var clicked = ClickThroughWindow(scene, 170, 255);
        Assert.True(clicked, "xdotool could not click the window");
        // Gives the click up to 30 more frames to arrive and stops as soon as it does.
        for (var i = 0; i < 30 && clicks == 0; i++)
        {
            scene.Frames(1);
        }
        // One press and release must raise the event once, not once per frame the button is held.
        Assert.Equal(1, clicks);
        Assert.Empty(scene.LogLines.Errors);
    }

    private static void Box(Vector3 position, Color color)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(2f, 2f, 2f), Color.White);
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("box");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("paint") { Color = color };
        go.Transform.Position = position;
    }

    // Moves the real pointer over the window and presses and releases the left button while frames keep running.
    private static bool ClickThroughWindow(WindowScene scene, int x, int y)
    {
        // Finds the window by its title. Null means the program could not be started.
        var find = Run("xdotool", "search --name \"Velorun test\"");
        if (find is null)
        {
            return false;
        }
        // The search prints one window id per line. The last is used, and empty output leaves
        // null, which counts as a failed click.
        var window = find.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        if (window is null)
        {
            return false;
        }
        // The pauses keep the move, the press and the release apart, so that frames run between
        // them and the window can see the button go down and come up.
        var info = new ProcessStartInfo("sh", "-c \"xdotool mousemove --window " + window + " " + x + " " + y +
            "; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1\"") { UseShellExecute = false };
        using var click = Process.Start(info);
        if (click is null)
        {
            return false;
        }
        // Waiting for the process in one blocking call would stop the frames, and the window would
        // not take in the pointer events while the script runs.
        while (!click.HasExited)
        {
            scene.Frames(1);
            Thread.Sleep(10);
        }
        // Lets events that arrive at the very end of the script be handled before the caller looks
        // at the result.
        scene.Frames(3);
        // The commands are joined by semicolons, so this is the exit status of the last one, the
        // mouse release.
        return click.ExitCode == 0;
    }

    /// <summary>
    /// Returns what the program prints, whatever its exit code, or null when it cannot be started.
    /// </summary>
    private static string? Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true });
            if (p is null)
            {
                return null;
            }
            // Read to the end before waiting: a child that fills the output pipe would otherwise
            // block while this side waits for it to exit.
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            return text;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    [WindowFact]
    public void A_camera_filming_into_a_render_texture_shows_upright_and_unmirrored_in_a_raw_image()
    {
        using var scene = WindowScene.Open(640, 360);
        // An unlit red box up and to the right of the preview camera's view (it shows dark red), on a blue background.
        Box(new Vector3(2f, 1.5f, 0f), new Color(0.9f, 0.1f, 0.1f));
        // At half a pixel per canvas unit the 512x512 image below covers 256x256 pixels, so one
        // texel falls on one screen pixel.
        var target = new RenderTexture(256, 256);
        var cam = new GameObject("preview").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -8f);
        // Sends this camera's picture into the texture, so the box can reach the window only
        // through the raw image.
        cam.TargetTexture = target;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.1f, 0.2f, 0.9f);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        var view = DefaultControls.CreateRect("preview", canvas.Transform, new Vector2(512f, 512f)).GameObject.AddComponent<RawImage>();
        view.Texture = target;
        scene.Frames(2);

        var path = Path.Combine(Path.GetTempPath(), "velorun-ui-preview-" + Environment.ProcessId + ".png");
        var (px, w, _) = scene.Capture(path);
        output.WriteLine("screenshot: " + path);

        // The image covers x 192..448, y 52..308; its upper-right quarter holds the box.
        bool Red(int r, int g, int bl) => r > 50 && r > 2 * g && r > 2 * bl;
        var upperRight = Count(px, w, 320, 52, 448, 180, Red);
        // Adds the lower half and the upper-left quarter. A picture upside down would move the box
        // to the lower right, a mirrored one to the upper left, and both are counted here.
        var elsewhere = Count(px, w, 192, 180, 448, 308, Red) + Count(px, w, 192, 52, 320, 180, Red);
        Assert.True(upperRight > 500, "red in the upper right: " + upperRight);
        // A tenth is tolerated for box edges that reach over the middle lines.
        Assert.True(elsewhere < upperRight / 10, "red elsewhere: " + elsewhere);
        // This strip near the lower-left corner has 60 * 10 = 600 pixels; over half must be blue,
        // which shows that the texture itself was drawn there.
        Assert.True(Count(px, w, 200, 290, 260, 300, (r, g, bl) => bl > 180 && r < 80) > 300, "the preview's background is missing");
    }

    [WindowFact]
    public void Without_the_font_files_labels_still_draw_in_the_built_in_font_after_one_warning()
    {
        using var scene = WindowScene.Open(640, 360);
        var overlays = scene.Window.Renderer.Overlays;
        // Takes the scene's own overlay out of the renderer's list, so the label can only come
        // from the one added below.
        overlays.Clear();
        // Declared after the scene, so it is disposed before it, while the window it draws with
        // still exists.
        using var fallback = new UIOverlay(scene.Host, scene.Window.Renderer, new RaylibUIPainter(null));
        overlays.Add(fallback);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        DefaultControls.CreateText("title", canvas.Transform, "VELORUN 123", 64, new Vector2(900f, 120f));
        scene.Frames(2);

        var path = Path.Combine(Path.GetTempPath(), "velorun-ui-fallback-" + Environment.ProcessId + ".png");
        var (px, w, h) = scene.Capture(path);
        output.WriteLine("screenshot: " + path);

        Assert.False(fallback.Painter.HasTrueTypeFont);
        var white = Count(px, w, 0, 0, w, h, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(white > 300, "white label pixels: " + white);
        // Several frames have drawn the label by now, yet the warning may appear only once.
        Assert.Single(scene.LogLines.Warnings, m => m.Contains("built-in font", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_label_is_drawn_into_its_texture_once_and_again_only_when_its_text_or_outline_changes()
    {
        using var scene = WindowScene.Open(640, 360);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        var plain = DefaultControls.CreateText("speed", canvas.Transform, "170", 64, new Vector2(600f, 120f), new Vector2(0f, 200f));
        var outlined = DefaultControls.CreateText("title", canvas.Transform, "VELORUN", 64, new Vector2(900f, 120f), new Vector2(0f, -200f));
        outlined.OutlineColor = new Color(0.9f, 0.1f, 0.1f);
        outlined.OutlineWidth = 4f;
        var painter = scene.Window.UI.Painter;
        // Drawn from the font on the first two frames, into their textures at the start of the third.
        scene.Frames(3);
        // Kept as the starting value: the checks below look at how far the counter moves, not at
        // its total.
        var settled = painter.TextRunRenders;

        scene.Frames(30);
        Assert.Equal(settled, painter.TextRunRenders);

        // A new colour tints the plain run without drawing it again; new characters are drawn once.
        plain.Color = new Color(0.1f, 0.9f, 0.2f);
        // Five frames are more than the three a new label needs to get its texture, so a needless
        // redraw would show up in the counter.
        scene.Frames(5);
        Assert.Equal(settled, painter.TextRunRenders);
        plain.Value = "171";
        scene.Frames(5);
        // Exactly one more: the changed label is drawn again and the untouched outlined one is
        // not.
        Assert.Equal(settled + 1, painter.TextRunRenders);

        var path = Path.Combine(Path.GetTempPath(), "velorun-ui-runs-" + Environment.ProcessId + ".png");
        var (px, w, h) = scene.Capture(path);
        output.WriteLine("screenshot: " + path);
        // The plain label (upper half) shows green, the outlined one (lower half) white strokes edged in red.
        var green = Count(px, w, 0, 0, w, h / 2, (r, g, b) => g > 180 && r < 80 && b < 110);
        Assert.True(green > 100, "green label pixels: " + green);
        var white = Count(px, w, 0, h / 2, w, h, (r, g, b) => r > 200 && g > 200 && b > 200);
        // Green and blue must stay under 60, so the white strokes are left out and just the
        // outline is counted.
        var red = Count(px, w, 0, h / 2, w, h, (r, g, b) => r > 150 && g < 60 && b < 60);
        Assert.True(white > 500, "white title pixels: " + white);
        Assert.True(red > 300, "red outline pixels: " + red);
        Assert.Empty(scene.LogLines.Errors);
    }
    [WindowFact]
    public void A_label_drawn_straight_from_the_font_looks_as_it_does_from_its_texture_and_a_counter_changing_every_frame_gets_none()
    {
        using var scene = WindowScene.Open(640, 360);
        var canvas = DefaultControls.CreateCanvas("Canvas");
        // The panel is partly transparent, so the comparison also covers text blended over a
        // translucent background.
        DefaultControls.CreatePanel("panel", canvas.Transform, new Vector2(1200f, 640f)).Color = new Color(0.3f, 0.35f, 0.45f, 0.8f);
        var plain = DefaultControls.CreateText("speed", canvas.Transform, "168 KM/H", 60, new Vector2(700f, 120f), new Vector2(0f, 180f));
        plain.Color = new Color(1f, 0.8f, 0.2f);
        var outlined = DefaultControls.CreateText("title", canvas.Transform, "VELORUN", 64, new Vector2(900f, 120f), new Vector2(0f, 0f));
        outlined.OutlineColor = new Color(0.9f, 0.1f, 0.1f);
        outlined.OutlineWidth = 4f;
        var counter = DefaultControls.CreateText("distance", canvas.Transform, "0", 48, new Vector2(600f, 120f), new Vector2(0f, -200f));
        var painter = scene.Window.UI.Painter;
        // Read before the first frame, so the renders of both labels are counted from here.
        var renders = painter.TextRunRenders;

        // The first frame draws every label straight from the font.
        var (straight, w, h) = scene.Capture(Path.Combine(Path.GetTempPath(), "velorun-ui-straight-" + Environment.ProcessId + ".png"));
        Assert.Equal(renders, painter.TextRunRenders);
        // Each frame gets a new text, 1001 to 1004, so the counter does not repeat a text from one
        // frame to the next, while the other two labels have time to settle.
        for (var i = 1; i <= 4; i++)
        {
            counter.Value = (1000 + i).ToString();
            scene.Frames(1);
        }
        var cachedPath = Path.Combine(Path.GetTempPath(), "velorun-ui-cached-" + Environment.ProcessId + ".png");
        // Yet another change, so the counter is new on the captured frame as well.
        counter.Value = "0";
        var (cached, _, _) = scene.Capture(cachedPath);
        output.WriteLine("screenshot: " + cachedPath);

        // The two steady labels went into their textures once each; the counter, new every frame, never did.
        Assert.Equal(renders + 2, painter.TextRunRenders);
        // Blue is not tested, so both the yellow label and the white title count. Without this
        // check two blank pictures would pass as equal.
        var text = Count(straight, w, 0, 0, w, h * 2 / 3, (r, g, b) => r > 200 && g > 150);
        Assert.True(text > 800, "label pixels: " + text);
        var differing = 0;
        var worst = 0;
        // Compares the upper two thirds: 640 * 360 * 2 / 3 * 4 = 614,400 bytes, or 240 rows. The
        // counter's box starts at row 250 and stays out of it.
        for (var i = 0; i < w * h * 2 / 3 * 4; i++)
        {
            var d = Math.Abs(straight[i] - cached[i]);
            worst = Math.Max(worst, d);
            // Differences up to 6 levels are taken as rounding between the two ways of drawing;
            // fewer than 40 values may exceed that.
            differing += d > 6 ? 1 : 0;
        }
        output.WriteLine(differing + " values differ by more than 6, worst " + worst);
        Assert.True(differing < 40, differing + " channel values differ by more than 6 (worst " + worst + ")");
        Assert.Empty(scene.LogLines.Errors);
    }
}
