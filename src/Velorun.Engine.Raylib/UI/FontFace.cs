using Raylib_cs;

namespace Velorun.Engine.Raylib.UI;

/// <summary>One loaded font with its glyph advances cached by code point.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, float> advances = new();

    public Font Font;
    public bool TrueType;

    public void Load(string? path, int baseSize, int[] set)
    {
        Font = path is not null && File.Exists(path) ? Raylib_cs.Raylib.LoadFontEx(path, baseSize, set, set.Length) : default;
        TrueType = Font.Texture.Id != 0 && Raylib_cs.Raylib.IsFontValid(Font);
        if (!TrueType)
        {
            Font = Raylib_cs.Raylib.GetFontDefault();
            return;
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib_cs.Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>Letter spacing: none for TrueType; the built-in font needs a pixel per 10 of size to read.</summary>
    public float Spacing(float size) => TrueType ? 0f : size / 10f;

    public float Advance(int codepoint)
    {
        if (advances.TryGetValue(codepoint, out var a))
        {
            return a;
        }
        var index = Raylib_cs.Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        a = glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        advances[codepoint] = a;
        return a;
    }

    public void Dispose()
    {
        if (TrueType)
        {
            Raylib_cs.Raylib.UnloadFont(Font);
        }
        TrueType = false;
        Font = default;
        advances.Clear();
    }
}
