/*
 * Draws one lit red box to the right of the centre and checks by pixel colour that it shows on
 * that side, with sky around it. Box and MainCamera build the scene from engine objects, and
 * CountNear then sorts matching pixels of the capture into left and right halves. A mirrored X
 * axis, a missing mesh or an undrawn sky would each upset one of the counts.
 */
using System.Numerics;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Rendering;

public class WindowDrawingTests
{
    private readonly ITestOutputHelper output;

    public WindowDrawingTests(ITestOutputHelper output) => this.output = output;

    private static GameObject Box(Vector3 position, Color color, Vector3 size)
    {
        var b = new MeshBuilder();
        // The mesh is built round the origin and moved by its transform; white vertices leave the
        // colour to the material.
        b.AddBox(Vector3.Zero, size, Color.White);
        var go = new GameObject("box");
        go.AddComponent<MeshFilter>().SharedMesh = b.Build("box");
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("paint") { Color = color };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// No rotation is set, so the camera looks along +Z and has to stand at a lower Z than whatever
    /// it should see.
    /// </summary>
    private static Camera MainCamera(Vector3 position)
    {
        var go = new GameObject("camera") { Tag = Tags.MainCamera };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    private static (int Left, int Right) CountNear(byte[] px, int w, int h, Color c, int tolerance = 60)
    {
        int left = 0, right = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                // Adds up the three channel differences and compares strictly: at the default of
                // 60, a pixel off by 19 in each channel (57) counts and one off by 20 in each (60)
                // does not.
                if (Math.Abs(px[i] - c.R8) + Math.Abs(px[i + 1] - c.G8) + Math.Abs(px[i + 2] - c.B8) < tolerance)
                {
                    if (x < w / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }
        return (left, right);
    }

    [WindowFact]
    public void A_lit_box_at_plus_x_shows_in_the_right_half_over_the_sky()
    {
        using var scene = WindowScene.Open();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = Rotations.Euler(50, 30, 0);
        MainCamera(new Vector3(0, 1, -10));
        Box(new Vector3(3, 1, 0), new Color(0.9f, 0.1f, 0.1f), new Vector3(2, 2, 2));
        scene.Frames(2);

        var path = Path.Combine(Path.GetTempPath(), "velorun-box-" + Environment.ProcessId + ".png");
        var (px, w, h) = scene.Capture(path);
        output.WriteLine("screenshot: " + path);

        // Light and shade change the paint, hence the wide tolerance: against roughly (230, 26,
        // 26), a shaded (120, 14, 14) is off by 134 and still counts.
        var (left, right) = CountNear(px, w, h, new Color(0.9f, 0.1f, 0.1f), 150);
        Assert.True(right > 2000, "red pixels on the right: " + right);
        // Not one pixel may match on the left, which also shows that sky and background are not
        // taken for red.
        Assert.Equal(0, left);
        // Both halves are added up, since the sky may show on either side of the box.
        var sky = CountNear(px, w, h, RenderSettings.SkyColor, 90);
        Assert.True(sky.Left + sky.Right > 1000, "sky pixels: " + (sky.Left + sky.Right));
        Assert.Empty(scene.LogLines.Errors);
    }
}
