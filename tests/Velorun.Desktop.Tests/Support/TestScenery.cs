using System.Numerics;
using Velorun.Engine;

namespace Velorun.Desktop.Tests.Support;

/// <summary>The plain shapes and cameras the drawing tests put in front of the window.</summary>
public static class TestScenery
{
    /// <summary>A square of <paramref name="size"/> metres facing a camera that looks along +z.</summary>
    public static GameObject Quad(string name, Vector3 position, float size, Material material)
    {
        var b = new MeshBuilder();
        // Corners clockwise as seen from -z.
        var h = size / 2;
        b.AddQuad(new Vector3(-h, -h, 0), new Vector3(-h, h, 0), new Vector3(h, h, 0), new Vector3(h, -h, 0), Color.White);
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = b.Build(name);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.Position = position;
        return go;
    }

    /// <summary>A camera clearing to a plain colour.</summary>
    public static Camera SolidCamera(string tag, Vector3 position, Color background)
    {
        var go = new GameObject("camera") { Tag = tag };
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = background;
        return cam;
    }
}
