namespace Velorun.Engine;

/// <summary>A whole texture (a render texture filmed by a camera, or pixels made in code) tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, 0 to 1 with v up.</summary>
    public Rect UVRect = new(0f, 0f, 1f, 1f);

    internal override void Paint(UIDrawContext ctx, Rect rect, float alpha)
    {
        var color = DrawColor(Color, alpha);
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            ctx.Painter.DrawTexture(Texture, ctx.ToScreen(rect), UVRect, color);
        }
    }
}
