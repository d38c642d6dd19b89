using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// What the user interface needs from a drawing backend. Positions are window pixels with the origin at the
/// top-left corner and y down; rectangles given here are (left, top, width, height) in those pixels. Texture
/// coordinates are 0 to 1 with v up (v = 0 is the bottom row of the texture).
/// </summary>
public interface IUIPainter
{
    /// <summary>A filled rectangle, rounded by <paramref name="radius"/> pixels when it is above zero.</summary>
    void FillRect(Rect rect, Color color, float radius = 0f);

    /// <summary>An axis-aligned textured rectangle; a null texture draws plain colour.</summary>
    void DrawTexture(Texture? texture, Rect rect, Rect uv, Color tint);

    /// <summary>A textured quad with free corners (top-left, top-right, bottom-right, bottom-left), for rotated images.</summary>
    void DrawQuad(Texture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Rect uv, Color tint);

    /// <summary>One textured triangle, in either winding.</summary>
    void DrawTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color tint);

    /// <summary>
    /// Characters <paramref name="start"/> to start + length of <paramref name="text"/> with the top-left corner of the
    /// line at <paramref name="position"/>; an outline of <paramref name="outlineWidth"/> pixels when above zero.
    /// </summary>
    void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, Color color, Color outlineColor, float outlineWidth);

    /// <summary>Advance width of the characters at a font size; units follow the size (pixels for pixels).</summary>
    float MeasureText(string text, int start, int length, float size, FontStyle style);

    /// <summary>Distance between baselines at a font size.</summary>
    float LineHeight(float size);

    /// <summary>Limits drawing to a rectangle (already intersected with the enclosing one) until the matching pop.</summary>
    void PushScissor(Rect rect);

    void PopScissor();
}
