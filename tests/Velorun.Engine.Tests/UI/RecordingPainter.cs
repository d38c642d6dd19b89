/*
 * Lets UI tests inspect drawing without a graphics device: the calls append their arguments to
 * public lists in call order, so a list index is also the draw order within that list. Order
 * between different lists is not kept. Nothing here clears the lists, so an instance holds what it
 * has been asked to draw since it was created.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

/// <summary>
/// A painter that records what it is asked to draw. Its font is monospaced: every character is half the size wide,
/// and lines are 1.2 sizes apart.
/// </summary>
public sealed class RecordingPainter : IUIPainter
{
    public readonly List<(Rect Rect, Color Color)> Rects = new();
    public readonly List<(Rect Rect, Rect Uv, Color Tint)> Textures = new();
    public readonly List<(Vector2 A, Vector2 B, Vector2 C)> Triangles = new();
    public readonly List<(string Text, Vector2 Position, float Size, Color Color)> Texts = new();
    /// <summary>
    /// A history of pushed rectangles, not a stack: PopScissor removes nothing, so tests can
    /// inspect clipping after drawing has ended.
    /// </summary>
    public readonly List<Rect> Scissors = new();
    /// <summary>
    /// Counts MeasureText calls, repeats of the same text included.
    /// </summary>
    public int Measures;

    /// <summary>
    /// The corner radius is dropped, so tests cannot see it here.
    /// </summary>
    public void FillRect(Rect rect, Color color, float radius = 0f) => Rects.Add((rect, color));

    public void DrawTexture(Texture? texture, Rect rect, Rect uv, Color tint) => Textures.Add((rect, uv, tint));

    public void DrawQuad(Texture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Rect uv, Color tint)
    {
        // Split along the diagonal from top left to bottom right, so quads count in TriangleArea
        // like single triangles.
        Triangles.Add((topLeft, topRight, bottomRight));
        Triangles.Add((topLeft, bottomRight, bottomLeft));
    }

    public void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint) =>
        Triangles.Add((a, b, c));

    public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color, Color outlineColor, float outlineWidth) =>
        Texts.Add((text.Substring(start, length), position, size, color));

    public float MeasureText(string text, int start, int length, float size, FontStyle style)
    {
        Measures++;
        // Ten characters at size 20 measure 100; the text's content and style have no influence.
        return length * size * 0.5f;
    }

    public float LineHeight(float size) => size * 1.2f;

    public void PushScissor(Rect rect) => Scissors.Add(rect);

    public void PopScissor()
    {
    }

    /// <summary>
    /// Sums half the absolute cross product of two edges, so winding does not matter. Overlapping
    /// triangles count twice, which makes an overdrawn fan show up as too large an area.
    /// </summary>
    public float TriangleArea()
    {
        var sum = 0f;
        foreach (var (a, b, c) in Triangles)
        {
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
