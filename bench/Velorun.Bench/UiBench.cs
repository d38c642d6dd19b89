/*
 * Builds a fixed UI scene, then drives it from one frame function that sets scripted input, steps
 * the host and walks the drawing into a counting painter. The same function runs first as an
 * unmeasured warm-up and then under an allocation and time reading. Content and input depend only
 * on the frame number, and each step is a fixed 1/60 s. The exit code is the verdict on
 * allocation; time is only printed.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// Steady frames of a race HUD and a menu on two canvases: a dozen labels (half of them changing text), fill bars,
/// buttons, a slider, a scroll view of cards with a layout, a pointer sweeping, clicking and dragging; pointer
/// routing plus a full drawing walk into a painter that only counts.
/// </summary>
public static class UiBench
{
    private sealed class CountingPainter : IUIPainter
    {
        /// <summary>
        /// Runs on through warm-up and measured frames without a reset, so an average must divide
        /// by both. The two measuring methods leave it alone.
        /// </summary>
        public long Calls;

        public void FillRect(Rect rect, Color color, float radius = 0f) => Calls++;

        public void DrawTexture(Texture? texture, Rect rect, Rect uv, Color tint) => Calls++;

        public void DrawQuad(Texture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Rect uv, Color tint) => Calls++;

        public void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) => Calls++;

        public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color, Color outlineColor, float outlineWidth) => Calls++;

        /// <summary>
        /// A fixed advance per character makes layout independent of any font: 7 characters at size
        /// 28 measure 107.8.
        /// </summary>
        public float MeasureText(string text, int start, int length, float size, FontStyle style) => length * size * 0.55f;

        public float LineHeight(float size) => size * 1.15f;

        public void PushScissor(Rect rect) => Calls++;

        public void PopScissor() => Calls++;
    }

    public static int Run(string[] args)
    {
        var input = new ScriptedInput();
        using var host = new GameHost(new ManualClock(), input);
        var hud = DefaultControls.CreateCanvas("HUD");
        var labels = new List<Text>();
        for (var i = 0; i < 12; i++)
        {
            // Four columns by three rows, the row from integer division: label 5 lands at x -220,
            // y 250.
            var label = DefaultControls.CreateText("label" + i, hud.Transform, "0000000", 28, new Vector2(220f, 40f),
                new Vector2(-520f + i % 4 * 300f, 300f - i / 4 * 50f));
            label.OutlineWidth = 2f;
            labels.Add(label);
        }
        var bars = new List<Image>();
        for (var i = 0; i < 2; i++)
        {
            var bar = DefaultControls.CreatePanel("bar" + i, hud.Transform, new Vector2(300f, 24f), new Vector2(-400f + 800f * i, -300f));
            bar.Type = ImageType.Filled;
            bar.FillMethod = i == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
            bars.Add(bar);
        }
        for (var i = 0; i < 6; i++)
        {
            DefaultControls.CreateButton("button" + i, hud.Transform, "GO", new Vector2(120f, 60f), new Vector2(-450f + i * 180f, -200f));
        }
        var menu = DefaultControls.CreateCanvas("Menu", 1);
        DefaultControls.CreateSlider("volume", menu.Transform, new Vector2(300f, 24f), new Vector2(0f, 120f));
        var scroll = DefaultControls.CreateScrollView("worlds", menu.Transform, new Vector2(600f, 160f));
        for (var i = 0; i < 10; i++)
        {
            var card = DefaultControls.CreatePanel("card" + i, scroll.Content!, new Vector2(140f, 140f));
            DefaultControls.CreateText("name", card.Transform, "World " + (i + 1), 22, new Vector2(140f, 40f));
        }
        // Text values alternate between strings made up front: the labels relayout without the bench allocating.
        var values = new[] { "0012345", "0012346", "1,234", "1,235" };
        var painter = new CountingPainter();
        var events = EventSystem.Current!;

        void Frame(int f)
        {
            // The step of 2 leaves the odd labels with constant text, so both changing and
            // unchanged labels are drawn.
            for (var i = 0; i < labels.Count; i += 2)
            {
                labels[i].Value = values[(f + i) % values.Length];
            }
            bars[0].FillAmount = f % 100 / 100f;
            bars[1].FillAmount = f % 60 / 60f;
            var sweep = f % 240 / 240f;
            // X runs from 100 to just under 1180 in 240 frames, and y switches between sweeps, so
            // the whole pointer path repeats after 480 frames.
            input.MousePosition = new Vector2(100f + 1080f * sweep, f % 480 < 240 ? 160f : 360f);
            if (f % 30 == 0)
            {
                input.Tap(KeyCode.Mouse0);
            }
            // The button is held from frame 120 to 200 of each sweep, while x moves from 640 to
            // 1000; this makes the drag.
            if (f % 240 == 120)
            {
                input.Press(KeyCode.Mouse0);
            }
            if (f % 240 == 200)
            {
                input.Release(KeyCode.Mouse0);
            }
            // Input has to be set before the step that routes it, and drawing follows so that it
            // shows this frame's state.
            host.Step(1.0 / 60.0);
            events.Draw(painter);
        }

        // One whole pointer cycle, so first-time work such as compiling each path falls outside
        // the measurement.
        for (var f = 0; f < 480; f++)
        {
            Frame(f);
        }
        // 2400 is the shortest run holding whole cycles of the 480-frame pointer path and the 100-
        // and 60-frame bar fills.
        const int frames = 2400;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var f = 0; f < frames; f++)
        {
            Frame(f);
        }
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        // Read before the report's strings are built, which would count as allocation. Only this
        // thread's bytes are included.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine("ui: " + frames + " frames, 2 canvases, " + (painter.Calls / (frames + 480)) + " draw calls/frame, " +
            (bytes / (double)frames).ToString("0.###") + " bytes/frame, " + (elapsed.TotalMilliseconds * 1000 / frames).ToString("0.0") +
            " us/frame (routing, layout and drawing walk)");
        // A single byte allocated in the measured frames gives exit code 1.
        return bytes == 0 ? 0 : 1;
    }
}
