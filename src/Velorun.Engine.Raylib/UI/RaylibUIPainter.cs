using System.Numerics;
using Raylib_cs;
using EngineColor = Velorun.Engine.Color;
using EngineRect = Velorun.Engine.Rect;
using EngineTexture = Velorun.Engine.Texture;
using EngineTexture2D = Velorun.Engine.Texture2D;
using FontStyle = Velorun.Engine.FontStyle;
using IUIPainter = Velorun.Engine.IUIPainter;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Engine.Raylib.UI;

/// <summary>
/// Draws the user interface with raylib, between <see cref="Begin"/> and <see cref="End"/> inside a frame.
/// Text uses the system's TrueType faces (<see cref="SystemFonts"/>), or raylib's built-in font when there are none;
/// each run is drawn once into a texture of its own and shown from there until it changes (<see cref="TextRunCache"/>),
/// from code points copied into a reused buffer, so no native string is made per call. Our textures
/// are uploaded on first use and again only when their version changes (or taken from the renderer's cache).
/// </summary>
public sealed unsafe class RaylibUIPainter : IUIPainter, IDisposable
{
    private const int FontBaseSize = 64;
    private const int RlQuads = 0x0007;

    private readonly Dictionary<EngineTexture2D, (RlTexture Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<EngineRect> scissors = new();
    private readonly FontFace regular = new();
    private readonly FontFace bold = new();
    private readonly TextRunCache runCache = new();
    private int[] codepoints = new int[256];
    private readonly FontFiles? fontFiles;
    private bool fontsLoaded;

    /// <summary>A painter drawing with this machine's fonts.</summary>
    public RaylibUIPainter()
        : this(SystemFonts.OfThisMachine)
    {
    }

    /// <param name="fontFiles">The faces to draw with; null draws with raylib's built-in font.</param>
    public RaylibUIPainter(FontFiles? fontFiles) => this.fontFiles = fontFiles;

    /// <summary>Where textures come from when the 3D renderer shares its GPU cache (render textures included).</summary>
    public Func<EngineTexture, RlTexture>? TextureSource { get; set; }

    /// <summary>True when a TrueType face loaded; false when text falls back to raylib's built-in font.</summary>
    public bool HasTrueTypeFont => fontsLoaded && regular.TrueType;

    /// <summary>Starts the user-interface pass: flushes the 3D batch and draws both windings.</summary>
    public void Begin()
    {
        EnsureFonts();
        runCache.BeginFrame();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        while (scissors.Count > 0)
        {
            PopScissor();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void FillRect(EngineRect rect, EngineColor color, float radius = 0f)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        var shortest = MathF.Min(rect.Width, rect.Height);
        if (radius > 0.5f && shortest > 1f)
        {
            Raylib_cs.Raylib.DrawRectangleRounded(r, MathF.Min(1f, 2f * radius / shortest), 8, ToRl(color));
        }
        else
        {
            Raylib_cs.Raylib.DrawRectangleRec(r, ToRl(color));
        }
    }

    public void DrawTexture(EngineTexture? texture, EngineRect rect, EngineRect uv, EngineColor tint)
    {
        if (texture is null)
        {
            FillRect(rect, tint);
            return;
        }
        var t = Resolve(texture);
        // Row 0 of every texture is its bottom (t = v); a negative source height puts v's top at the quad's top.
        var source = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, -uv.Height * t.Height);
        Raylib_cs.Raylib.DrawTexturePro(t, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawQuad(EngineTexture? texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, EngineRect uv, EngineColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(texture));
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Vertex(topLeft, uv.X, uv.YMax);
        Vertex(bottomLeft, uv.X, uv.Y);
        Vertex(bottomRight, uv.XMax, uv.Y);
        Vertex(topRight, uv.XMax, uv.YMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangle(EngineTexture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, EngineColor tint)
    {
        // As a quad with its last corner doubled: rlgl drops the bound texture when the draw mode changes, and
        // everything else here draws quads.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureId(texture));
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        Vertex(a, uvA.X, uvA.Y);
        Vertex(b, uvB.X, uvB.Y);
        Vertex(c, uvC.X, uvC.Y);
        Vertex(c, uvC.X, uvC.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(string text, int start, int length, Vector2 position, float size, FontStyle style, EngineColor color,
        EngineColor outlineColor, float outlineWidth)
    {
        if (length <= 0 || size <= 0f)
        {
            return;
        }
        EnsureFonts();
        var key = new TextRunCache.RunKey(text, start, length, size, style, color, outlineColor, outlineWidth);
        if (runCache.TryShow(key, position, color))
        {
            return;
        }
        var face = style == FontStyle.Bold ? bold : regular;
        var count = ToCodepoints(text, start, length);
        var width = MeasureText(text, start, length, size, style);
        fixed (int* cps = codepoints)
        {
            runCache.DrawUncached(key, face, cps, count, face.Spacing(size), width, position, color);
        }
    }

    /// <summary>Draws the text runs that waited for their textures; the renderer calls it before it draws the frame.</summary>
    public void Prepare() => runCache.FillQueued();

    /// <summary>Text runs drawn into their own textures since start (a run shown again unchanged is not drawn again).</summary>
    public int TextRunRenders => runCache.Renders;

    public float MeasureText(string text, int start, int length, float size, FontStyle style)
    {
        if (length <= 0)
        {
            return 0f;
        }
        EnsureFonts();
        var face = style == FontStyle.Bold ? bold : regular;
        var count = ToCodepoints(text, start, length);
        var width = 0f;
        for (var i = 0; i < count; i++)
        {
            width += face.Advance(codepoints[i]);
        }
        return width * size / face.Font.BaseSize + face.Spacing(size) * (count - 1);
    }

    public float LineHeight(float size) => size * 1.15f;

    public void PushScissor(EngineRect rect)
    {
        scissors.Push(rect);
        Apply(rect);
    }

    public void PopScissor()
    {
        if (scissors.Count == 0)
        {
            return;
        }
        scissors.Pop();
        if (scissors.Count > 0)
        {
            Apply(scissors.Peek());
        }
        else
        {
            Raylib_cs.Raylib.EndScissorMode();
        }
    }

    private static void Apply(EngineRect r) =>
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private int ToCodepoints(string text, int start, int length)
    {
        if (codepoints.Length < length)
        {
            codepoints = new int[Math.Max(length, codepoints.Length * 2)];
        }
        var count = 0;
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                codepoints[count++] = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            else
            {
                codepoints[count++] = ch;
            }
        }
        return count;
    }

    private uint TextureId(EngineTexture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : Resolve(texture).Id;

    /// <summary>
    /// The GPU texture for one of ours: from <see cref="TextureSource"/> when the renderer shares its cache, else
    /// uploaded here (pictures made in code only; anything else draws as plain colour).
    /// </summary>
    private RlTexture Resolve(EngineTexture texture)
    {
        if (TextureSource is not null)
        {
            return TextureSource(texture);
        }
        if (texture is not EngineTexture2D t2)
        {
            return new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (textures.TryGetValue(t2, out var entry) && entry.Version == t2.Version)
        {
            return entry.Texture;
        }
        var rl = entry.Texture;
        fixed (byte* p = t2.RawPixels)
        {
            if (rl.Id == 0)
            {
                var image = new Raylib_cs.Image { Data = p, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                rl = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            else
            {
                Raylib_cs.Raylib.UpdateTexture(rl, p);
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(rl, t2.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(rl, t2.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        textures[t2] = (rl, t2.Version);
        return rl;
    }

    /// <summary>
    /// Starts building this machine's interface fonts on workers, before the window opens, so a painter's first frame
    /// only uploads them.
    /// </summary>
    public static void BeginLoadingFonts() => Task.Run(() =>
    {
        var files = SystemFonts.OfThisMachine;
        var set = FontCodepoints();
        FontFace.BeginLoad(files?.Regular, FontBaseSize, set);
        FontFace.BeginLoad(files?.Bold, FontBaseSize, set);
    });

    private void EnsureFonts()
    {
        if (fontsLoaded)
        {
            return;
        }
        fontsLoaded = true;
        var set = FontCodepoints();
        regular.Load(fontFiles?.Regular, FontBaseSize, set);
        bold.Load(fontFiles?.Bold, FontBaseSize, set);
        if (regular.TrueType)
        {
            Log.Info("Text drawn with " + fontFiles!.Regular + (fontFiles.Bold == fontFiles.Regular ? "" : " and " + fontFiles.Bold) + ".");
        }
        else
        {
            Log.Warning(fontFiles is null
                ? "No TrueType font found (DejaVu Sans or the system's sans-serif); text uses the built-in font."
                : "The font " + fontFiles.Regular + " did not load; text uses the built-in font.");
        }
    }

    // Printable ASCII, Latin-1, Latin Extended-A and the few symbols the screens use (the minus sign in the ghost line).
    private static int[] FontCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 0x180; c++)
        {
            list.Add(c);
        }
        list.AddRange(new[] { 0x2013, 0x2014, 0x2212, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x23F8, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2605, 0x2606, 0x266A, 0x2713, 0x2715, 0x2716 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }
        textures.Clear();
        runCache.Dispose();
        regular.Dispose();
        bold.Dispose();
        fontsLoaded = false;
    }
}
