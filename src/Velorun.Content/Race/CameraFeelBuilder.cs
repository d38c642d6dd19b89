using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;

namespace Velorun.Content;

/// <summary>The chase camera's feel of speed: the widening view and shakes, and the roadside speed lines.</summary>
public static class CameraFeelBuilder
{
    public static void Attach(FollowPlayer follow)
    {
        var go = follow.GameObject;
        go.AddComponent<CameraEffects>().follow = follow;
        var streaks = go.AddComponent<SpeedStreaks>();
        streaks.streakMesh = StreakMesh();
        streaks.streakMaterial = new Material("SpeedStreak")
        {
            Unlit = true,
            Transparent = true,
            DoubleSided = true,
            Fog = false,
            Color = new Color(1f, 1f, 1f, 0f),
        };
    }

    // One metre long along +z, a thin upright ribbon and a flat one crossed, so it reads as a line from any view.
    private static Mesh StreakMesh()
    {
        const float h = 0.055f;
        var mesh = new Mesh("SpeedStreak")
        {
            Vertices = new[]
            {
                new Vector3(0f, -h, 0f), new Vector3(0f, h, 0f), new Vector3(0f, h, 1f), new Vector3(0f, -h, 1f),
                new Vector3(-h, 0f, 0f), new Vector3(h, 0f, 0f), new Vector3(h, 0f, 1f), new Vector3(-h, 0f, 1f),
            },
            Triangles = new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 },
        };
        var white = new Color[8];
        Array.Fill(white, Color.White);
        mesh.Colors = white;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
