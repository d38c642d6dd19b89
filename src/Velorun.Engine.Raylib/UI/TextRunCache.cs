using System.Numerics;
using Raylib_cs;
using EngineColor = Velorun.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Velorun.Engine.Raylib.UI;

/// <summary>
/// Text runs drawn once into a texture of their own, then shown as one quad a frame until they change: a software
/// renderer pays for every glyph quad, and an outline is four or eight more copies of the run. A plain run is kept as
/// white coverage and tinted when shown, so a colour change or a fade costs nothing; an outlined run is kept in its
/// colours, premultiplied. Runs not shown for a while are let go and their textures kept for the next ones.
/// A run is drawn straight from the font until it has been shown unchanged on two frames in a row (a counter that
/// changes every frame never needs a texture), and it goes into its texture at the start of the next frame
/// (<see cref="FillQueued"/>), before anything else is drawn. Mesa's software renderer stops to finish everything
/// queued whenever the frame reads back a texture, and each time it samples one that was drawn through a
/// framebuffer: so the run is drawn into a scratch target while nothing else is queued, read back, and kept in a
/// plain texture.
/// </summary>
internal sealed unsafe class TextRunCache : IDisposable
{
    private const int IdleFrames = 120;
    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<RunKey, Run> runs = new();
    private readonly List<RlTexture> spare = new();
    private readonly List<RunKey> idle = new();
    private readonly List<Run> queued = new();
    // Misses of this frame and the last, holding the callers' strings for no longer than that.
    private HashSet<RunKey> seenThisFrame = new();
    private HashSet<RunKey> seenLastFrame = new();
    private int[] queuedCodepoints = new int[256];
    private int queuedCodepointCount;
    private byte[] pixels = Array.Empty<byte>();
    private RenderTexture2D scratch;
    private long frame;

    /// <summary>Runs held now (those waiting for their texture included).</summary>
    public int Count => runs.Count;

    /// <summary>Runs drawn into their texture since start; a run shown again unchanged adds nothing.</summary>
    public int Renders { get; private set; }

    /// <summary>Starts a frame's drawing; every so often the runs idle since long ago are let go.</summary>
    public void BeginFrame()
    {
        frame++;
        (seenLastFrame, seenThisFrame) = (seenThisFrame, seenLastFrame);
        seenThisFrame.Clear();
        if (frame % IdleFrames != 0)
        {
            return;
        }
        foreach (var (key, run) in runs)
        {
            if (frame - run.LastShown > IdleFrames && !run.Queued)
            {
                idle.Add(key);
            }
        }
        for (var i = 0; i < idle.Count; i++)
        {
            var texture = runs[idle[i]].Texture;
            if (texture.Id != 0)
            {
                spare.Add(texture);
            }
            runs.Remove(idle[i]);
        }
        idle.Clear();
    }

    /// <summary>Shows the run from its texture and returns true, or returns false when it has none yet.</summary>
    public bool TryShow(in RunKey key, Vector2 position, EngineColor color)
    {
        if (!runs.TryGetValue(key, out var run))
        {
            return false;
        }
        run.LastShown = frame;
        if (run.Texture.Id == 0)
        {
            return false;
        }
        Show(run, key, position, color);
        return true;
    }

    /// <summary>
    /// Draws a run that has no texture straight from the font, as it will look from its texture; when it was drawn
    /// this way last frame too, it is queued for its texture. <paramref name="width"/> is its advance width in pixels.
    /// </summary>
    public void DrawUncached(in RunKey key, FontFace face, int* codepoints, int count, float spacing, float width, Vector2 position,
        EngineColor color)
    {
        if (!runs.ContainsKey(key))
        {
            if (seenLastFrame.Contains(key))
            {
                Queue(key, face, codepoints, count, spacing, width);
            }
            else
            {
                seenThisFrame.Add(key);
            }
        }
        var origin = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        if (key.Outlined)
        {
            Outline(face, codepoints, count, origin, key, spacing);
        }
        Glyphs(face, codepoints, count, origin, key.Size, spacing, ToRl(key.Outlined ? key.Color : color));
    }

    /// <summary>Draws the runs queued last frame into their textures; call before anything else is drawn in the frame.</summary>
    public void FillQueued()
    {
        for (var i = 0; i < queued.Count; i++)
        {
            var run = queued[i];
            run.Queued = false;
            fixed (int* cps = queuedCodepoints)
            {
                Fill(run, cps + run.CodepointStart);
            }
            run.Face = null;
        }
        queued.Clear();
        queuedCodepointCount = 0;
    }

    public void Dispose()
    {
        foreach (var run in runs.Values)
        {
            if (run.Texture.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(run.Texture);
            }
        }
        runs.Clear();
        queued.Clear();
        for (var i = 0; i < spare.Count; i++)
        {
            Raylib_cs.Raylib.UnloadTexture(spare[i]);
        }
        spare.Clear();
        if (scratch.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(scratch);
            scratch = default;
        }
    }

    private void Queue(in RunKey key, FontFace face, int* codepoints, int count, float spacing, float width)
    {
        if (queuedCodepoints.Length < queuedCodepointCount + count)
        {
            Array.Resize(ref queuedCodepoints, Math.Max(queuedCodepointCount + count, queuedCodepoints.Length * 2));
        }
        new ReadOnlySpan<int>(codepoints, count).CopyTo(queuedCodepoints.AsSpan(queuedCodepointCount));
        var owned = key.Owned();
        var run = new Run
        {
            Key = owned, Face = face, CodepointStart = queuedCodepointCount, CodepointCount = count, Spacing = spacing,
            AdvanceWidth = width, LastShown = frame, Queued = true,
        };
        queuedCodepointCount += count;
        runs[owned] = run;
        queued.Add(run);
    }

    // Drawn at the top of the scratch target, read back, and the texture-sized corner kept in the run's own texture.
    private void Fill(Run run, int* codepoints)
    {
        var key = run.Key;
        var outlined = key.Outlined;
        run.Pad = (int)MathF.Ceiling(outlined ? key.OutlineWidth : 0f) + 1;
        run.Width = (int)MathF.Ceiling(run.AdvanceWidth) + 2 * run.Pad + 1;
        run.Height = (int)MathF.Ceiling(key.Size * 1.3f) + 2 * run.Pad;
        var texture = Take(run.Width, run.Height);
        EnsureScratch(texture.Width, texture.Height);
        Raylib_cs.Raylib.BeginTextureMode(scratch);
        if (outlined)
        {
            // Colour weighted by coverage, coverage summed: what premultiplied blending shows unchanged.
            Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }
        else
        {
            // White everywhere, coverage in alpha: tinted when shown, exactly as the font's own white glyphs are.
            Raylib_cs.Raylib.ClearBackground(new RlColor(255, 255, 255, 0));
            Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var origin = new Vector2(run.Pad, run.Pad);
        var face = run.Face!;
        if (outlined)
        {
            Outline(face, codepoints, run.CodepointCount, origin, key, run.Spacing);
        }
        Glyphs(face, codepoints, run.CodepointCount, origin, key.Size, run.Spacing, outlined ? ToRl(key.Color) : new RlColor(255, 255, 255, 255));
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        CopyCorner(texture);
        run.Texture = texture;
        Renders++;
    }

    // The scratch texture's rows run bottom up, so what was drawn at its top is in its last rows.
    private void CopyCorner(RlTexture texture)
    {
        var target = scratch.Texture;
        var read = (byte*)Rlgl.ReadTexturePixels(target.Id, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8);
        var rowBytes = texture.Width * 4;
        var size = rowBytes * texture.Height;
        if (pixels.Length < size)
        {
            pixels = new byte[size];
        }
        var first = target.Height - texture.Height;
        for (var y = 0; y < texture.Height; y++)
        {
            new ReadOnlySpan<byte>(read + (first + y) * target.Width * 4, rowBytes).CopyTo(pixels.AsSpan(y * rowBytes));
        }
        Raylib_cs.Raylib.MemFree(read);
        fixed (byte* p = pixels)
        {
            Raylib_cs.Raylib.UpdateTexture(texture, p);
        }
    }

    private void EnsureScratch(int w, int h)
    {
        if (scratch.Id != 0 && scratch.Texture.Width >= w && scratch.Texture.Height >= h)
        {
            return;
        }
        var width = Math.Max(w, scratch.Texture.Width);
        var height = Math.Max(h, scratch.Texture.Height);
        if (scratch.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(scratch);
        }
        scratch = Raylib_cs.Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>A spare texture big enough (the smallest such), or a new one with a little room to grow.</summary>
    private RlTexture Take(int w, int h)
    {
        var best = -1;
        for (var i = 0; i < spare.Count; i++)
        {
            var t = spare[i];
            if (t.Width >= w && t.Height >= h && (best < 0 || t.Width * t.Height < spare[best].Width * spare[best].Height))
            {
                best = i;
            }
        }
        if (best >= 0)
        {
            var found = spare[best];
            spare[best] = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            return found;
        }
        var width = (w + 31) & ~31;
        var height = (h + 7) & ~7;
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        return new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Shows a run with its top-left text corner at <paramref name="position"/>, on whole pixels.</summary>
    private static void Show(Run run, in RunKey key, Vector2 position, EngineColor color)
    {
        var dest = new Rectangle(MathF.Round(position.X) - run.Pad, MathF.Round(position.Y) - run.Pad, run.Width, run.Height);
        // The texture keeps the scratch target's rows, bottom up, and the run sits at the top of a texture that may be bigger.
        var source = new Rectangle(0, run.Texture.Height - run.Height, run.Width, -run.Height);
        if (!key.Outlined)
        {
            Raylib_cs.Raylib.DrawTexturePro(run.Texture, source, dest, Vector2.Zero, 0f, ToRl(color));
            return;
        }
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib_cs.Raylib.DrawTexturePro(run.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Raylib_cs.Raylib.EndBlendMode();
    }

    private static void Outline(FontFace face, int* codepoints, int count, Vector2 origin, in RunKey key, float spacing)
    {
        var oc = ToRl(key.OutlineColor);
        var d = key.OutlineWidth;
        var wide = d > 2f;
        var diagonal = wide ? d * 0.7071f : d;
        Glyphs(face, codepoints, count, origin + new Vector2(-diagonal, -diagonal), key.Size, spacing, oc);
        Glyphs(face, codepoints, count, origin + new Vector2(diagonal, -diagonal), key.Size, spacing, oc);
        Glyphs(face, codepoints, count, origin + new Vector2(-diagonal, diagonal), key.Size, spacing, oc);
        Glyphs(face, codepoints, count, origin + new Vector2(diagonal, diagonal), key.Size, spacing, oc);
        if (wide)
        {
            Glyphs(face, codepoints, count, origin + new Vector2(-d, 0f), key.Size, spacing, oc);
            Glyphs(face, codepoints, count, origin + new Vector2(d, 0f), key.Size, spacing, oc);
            Glyphs(face, codepoints, count, origin + new Vector2(0f, -d), key.Size, spacing, oc);
            Glyphs(face, codepoints, count, origin + new Vector2(0f, d), key.Size, spacing, oc);
        }
    }

    private static void Glyphs(FontFace face, int* codepoints, int count, Vector2 position, float size, float spacing, RlColor color) =>
        Raylib_cs.Raylib.DrawTextCodepoints(face.Font, codepoints, count, position, size, spacing, color);

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A text run's texture and how it sits around the text; until it is filled, what it is drawn from.</summary>
    private sealed class Run
    {
        public RunKey Key;
        public RlTexture Texture;
        public int Pad;
        public int Width;
        public int Height;
        public long LastShown;
        public bool Queued;
        public FontFace? Face;
        public int CodepointStart;
        public int CodepointCount;
        public float Spacing;
        public float AdvanceWidth;
    }

    /// <summary>
    /// The characters of a run and how they look. It holds the caller's string with a range rather than a copy:
    /// strings do not change, and a label keeps its string until its text does.
    /// </summary>
    internal readonly struct RunKey : IEquatable<RunKey>
    {
        private readonly string text;
        private readonly int start;
        private readonly int length;
        private readonly int hash;
        public readonly float Size;
        public readonly FontStyle Style;
        public readonly EngineColor Color;
        public readonly EngineColor OutlineColor;
        public readonly float OutlineWidth;

        public RunKey(string text, int start, int length, float size, FontStyle style, EngineColor color, EngineColor outlineColor, float outlineWidth)
        {
            this.text = text;
            this.start = start;
            this.length = length;
            Size = size;
            Style = style;
            OutlineWidth = outlineWidth > 0f && outlineColor.A > 0f ? outlineWidth : 0f;
            // A plain run is tinted when shown: its colour is not part of it.
            Color = OutlineWidth > 0f ? color : default;
            OutlineColor = OutlineWidth > 0f ? outlineColor : default;
            hash = HashCode.Combine(string.GetHashCode(text.AsSpan(start, length)), size, style, Color, OutlineColor, OutlineWidth);
        }

        public bool Outlined => OutlineWidth > 0f;

        /// <summary>The same key holding only its own characters, so a long text it came from is not kept alive.</summary>
        public RunKey Owned() => start == 0 && length == text.Length
            ? this
            : new RunKey(text.Substring(start, length), 0, length, Size, Style, Color, OutlineColor, OutlineWidth, hash);

        private RunKey(string text, int start, int length, float size, FontStyle style, EngineColor color, EngineColor outlineColor, float outlineWidth, int hash)
        {
            this.text = text;
            this.start = start;
            this.length = length;
            Size = size;
            Style = style;
            Color = color;
            OutlineColor = outlineColor;
            OutlineWidth = outlineWidth;
            this.hash = hash;
        }

        public bool Equals(RunKey other) =>
            hash == other.hash && Size == other.Size && Style == other.Style && OutlineWidth == other.OutlineWidth
            && Color == other.Color && OutlineColor == other.OutlineColor
            && text.AsSpan(start, length).SequenceEqual(other.text.AsSpan(other.start, other.length));

        public override bool Equals(object? obj) => obj is RunKey k && Equals(k);

        public override int GetHashCode() => hash;
    }
}
