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
        Font = path is not null && File.Exists(path) ? FromFile(path, baseSize, set) : default;
        TrueType = Font.Texture.Id != 0 && Raylib_cs.Raylib.IsFontValid(Font);
        if (!TrueType)
        {
            Font = Raylib_cs.Raylib.GetFontDefault();
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
    }

    // raylib's own loading, except that the atlas gets its mipmaps on the CPU before it is uploaded: under software
    // GL the first mipmaps the GPU made took a quarter of a second, at the first frame of the game.
    private static Font FromFile(string path, int baseSize, int[] set)
    {
        const int padding = 4;
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* codepoints = set)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, baseSize, codepoints, set.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return default;
        }
        Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, set.Length, baseSize, padding, 0);
        Raylib_cs.Raylib.ImageMipmaps(&atlas);
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = set.Length,
            GlyphPadding = padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas),
        };
        Raylib_cs.Raylib.UnloadImage(atlas);
        return font;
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
