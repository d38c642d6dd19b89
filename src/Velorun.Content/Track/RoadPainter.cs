using System.Numerics;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// Paints a carriageway along a token: asphalt, lane dashes between the five lanes, edge lines, shoulders and
/// barriers. Everything follows the token's own coordinates, so straight and curved roads look alike.
/// </summary>
internal static class RoadPainter
{
    public const float HalfWidth = BlockTemplateBuilder.RoadWidth * 0.5f;

    /// <summary>Outer edge of the shoulder and the barrier line, as trasversal values.</summary>
    public const float ShoulderEdge = 10.5f / HalfWidth;
    public const float BarrierLine = 10.8f / HalfWidth;

    private const float DashLength = 4f;
    private const float DashPeriod = 10f;
    private const float LineWidth = 0.16f;

    /// <summary>Lane separators halfway between the lanes at −6.75, −3.375, 0, 3.375 and 6.75 m.</summary>
    private static readonly float[] Separators = { -5.0625f / HalfWidth, -1.6875f / HalfWidth, 1.6875f / HalfWidth, 5.0625f / HalfWidth };

    public static void Road(MeshBuilder mb, Mark token, AmbientPalette palette)
    {
        var length = token.Length;
        var segments = token.type == MarkType.Rect ? 1 : Math.Max(4, (int)(length / 6f));
        Ribbon(mb, token, 0f, 1f, -1f, 1f, 0f, palette.Asphalt, segments);
        Ribbon(mb, token, 0f, 1f, -ShoulderEdge, -1f, 0.005f, palette.Shoulder, segments);
        Ribbon(mb, token, 0f, 1f, 1f, ShoulderEdge, 0.005f, palette.Shoulder, segments);
        var edge = 8.2f / HalfWidth;
        var line = LineWidth / HalfWidth;
        Ribbon(mb, token, 0f, 1f, -edge - line, -edge + line, 0.02f, palette.EdgeLine, segments);
        Ribbon(mb, token, 0f, 1f, edge - line, edge + line, 0.02f, palette.EdgeLine, segments);
        for (var d = 1f; d + DashLength <= length; d += DashPeriod)
        {
            var l0 = d / length;
            var l1 = (d + DashLength) / length;
            for (var s = 0; s < Separators.Length; s++)
            {
                Ribbon(mb, token, l0, l1, Separators[s] - line * 0.6f, Separators[s] + line * 0.6f, 0.02f, palette.Marking, 1);
            }
        }
        Barrier(mb, token, -BarrierLine, palette, segments);
        Barrier(mb, token, BarrierLine, palette, segments);
    }

    /// <summary>A flat strip between two trasversal values, facing up.</summary>
    public static void Ribbon(MeshBuilder mb, Mark token, float l0, float l1, float left, float right, float y, Color color, int segments)
    {
        var lift = new Vector3(0f, y, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = l0 + (l1 - l0) * i / segments;
            var b = l0 + (l1 - l0) * (i + 1) / segments;
            mb.AddQuad(At(token, a, left) + lift, At(token, b, left) + lift, At(token, b, right) + lift, At(token, a, right) + lift, color);
        }
    }

    /// <summary>A guard rail on posts along a trasversal line.</summary>
    private static void Barrier(MeshBuilder mb, Mark token, float t, AmbientPalette palette, int segments)
    {
        var bottom = new Vector3(0f, 0.45f, 0f);
        var top = new Vector3(0f, 0.85f, 0f);
        for (var i = 0; i < segments; i++)
        {
            var a = At(token, (float)i / segments, t);
            var b = At(token, (float)(i + 1) / segments, t);
            // Both faces: the rail is seen from the road and from the roadside.
            mb.AddQuad(a + bottom, a + top, b + top, b + bottom, palette.Rail);
            mb.AddQuad(b + bottom, b + top, a + top, a + bottom, palette.Rail);
        }
        var length = token.Length;
        for (var d = 0f; d < length; d += 4f)
        {
            mb.AddBox(At(token, d / length, t) + new Vector3(0f, 0.35f, 0f), new Vector3(0.12f, 0.7f, 0.12f), palette.Post);
        }
    }

    public static Vector3 At(Mark token, float longitudinal, float trasversal)
    {
        token.TokenToWorld(longitudinal, trasversal, out var pos, out _);
        return pos;
    }
}
