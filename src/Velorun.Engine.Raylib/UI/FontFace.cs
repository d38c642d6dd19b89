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

    // What loading makes before anything goes to the GPU: the glyphs, their boxes in the atlas and the atlas image.
    private readonly record struct Atlas(nint Glyphs, nint Recs, Raylib_cs.Image Image);

    // Atlases begun ahead, by face and size; a null entry is one already loaded, so a late start builds nothing.
    private static readonly Dictionary<(string Path, int BaseSize, int Glyphs), Task<Atlas?>?> Ahead = new();

    private const int Padding = 4;

    /// <summary>
    /// Starts, on a worker, the part of <see cref="Load"/> that needs no window (reading the face, drawing and packing
    /// its glyphs), so it runs while the window opens; a later Load of the same face and size takes it from there.
    /// </summary>
    public static void BeginLoad(string? path, int baseSize, int[] set)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }
        lock (Ahead)
        {
            Ahead.TryAdd((path, baseSize, set.Length), Task.Run(() => BuildAtlas(path, baseSize, set)));
        }
    }

    // The atlas begun ahead, waited for; null when none was begun or it failed, and the caller builds it itself.
    private static Atlas? TakeAhead(string path, int baseSize, int[] set)
    {
        Task<Atlas?>? task;
        lock (Ahead)
        {
            Ahead.TryGetValue((path, baseSize, set.Length), out task);
            Ahead[(path, baseSize, set.Length)] = null;
        }
        try
        {
            return task?.Result;
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    // raylib's own loading, except that the atlas gets its mipmaps on the CPU before it is uploaded: under software
    // GL the first mipmaps the GPU made took a quarter of a second, at the first frame of the game.
    private static Font FromFile(string path, int baseSize, int[] set)
    {
        if ((TakeAhead(path, baseSize, set) ?? BuildAtlas(path, baseSize, set)) is not { } atlas)
        {
            return default;
        }
        var image = atlas.Image;
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = set.Length,
            GlyphPadding = Padding,
            Glyphs = (GlyphInfo*)atlas.Glyphs,
            Recs = (Rectangle*)atlas.Recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(image),
        };
        Raylib_cs.Raylib.UnloadImage(image);
        return font;
    }

    // Touches no GL state, so it may run on any thread.
    private static Atlas? BuildAtlas(string path, int baseSize, int[] set)
    {
        var bytes = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* codepoints = set)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, baseSize, codepoints, set.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, set.Length, baseSize, Padding, 0);
        Raylib_cs.Raylib.ImageMipmaps(&atlas);
        return new Atlas((nint)glyphs, (nint)recs, atlas);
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
