using System.Numerics;
using Raylib_cs;
using EngineColor = Velorun.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velorun.Engine.Raylib.UI;

/// <summary>
/// Text runs drawn once into a texture of their own, then shown as one quad a frame until they change: a software
/// renderer pays for every glyph quad, and an outline is four or eight more copies of the run. A plain run is kept as
/// white coverage and tinted when shown, so a colour change or a fade costs nothing; an outlined run is kept in its
/// colours, premultiplied. Runs not shown for a while are let go and their textures kept for the next ones.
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
    private readonly List<RenderTexture2D> spare = new();
    private readonly List<RunKey> idle = new();
    private long frame;

    /// <summary>Runs held now.</summary>
    public int Count => runs.Count;

    /// <summary>Runs drawn into their texture since start; a run shown again unchanged adds nothing.</summary>
    public int Renders { get; private set; }

    /// <summary>Starts a frame; every so often the runs idle since long ago are let go.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % IdleFrames != 0)
        {
            return;
        }
        foreach (var (key, run) in runs)
        {
            if (frame - run.LastShown > IdleFrames)
            {
                idle.Add(key);
            }
        }
        for (var i = 0; i < idle.Count; i++)
        {
            spare.Add(runs[idle[i]].Target);
            runs.Remove(idle[i]);
        }
        idle.Clear();
    }

    /// <summary>The run for this text and look, or null when it has to be drawn first (<see cref="Fill"/>).</summary>
    public Run? Find(in RunKey key)
    {
        if (!runs.TryGetValue(key, out var run))
        {
            return null;
        }
        run.LastShown = frame;
        return run;
    }

    /// <summary>
    /// Draws the glyphs into a texture of the run's own (the caller has lifted any scissor) and keeps it.
    /// <paramref name="width"/> is the run's advance width in pixels.
    /// </summary>
    public Run Fill(in RunKey key, FontFace face, int* codepoints, int count, float spacing, float width)
    {
        var outlined = key.Outlined;
        var pad = (int)MathF.Ceiling(outlined ? key.OutlineWidth : 0f) + 1;
        var w = (int)MathF.Ceiling(width) + 2 * pad + 1;
        var h = (int)MathF.Ceiling(key.Size * 1.3f) + 2 * pad;
        var target = Take(w, h);
        Raylib_cs.Raylib.BeginTextureMode(target);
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
        var origin = new Vector2(pad, pad);
        if (outlined)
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
        Glyphs(face, codepoints, count, origin, key.Size, spacing, outlined ? ToRl(key.Color) : new RlColor(255, 255, 255, 255));
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        var run = new Run { Target = target, Pad = pad, Width = w, Height = h, LastShown = frame };
        runs[key.Owned()] = run;
        Renders++;
        return run;
    }

    /// <summary>Shows a run with its top-left text corner at <paramref name="position"/>, on whole pixels.</summary>
    public static void Show(Run run, in RunKey key, Vector2 position, EngineColor color)
    {
        var dest = new Rectangle(MathF.Round(position.X) - run.Pad, MathF.Round(position.Y) - run.Pad, run.Width, run.Height);
        // A render texture's rows run bottom up, and the run sits at the top of a texture that may be bigger.
        var source = new Rectangle(0, run.Target.Texture.Height - run.Height, run.Width, -run.Height);
        if (!key.Outlined)
        {
            Raylib_cs.Raylib.DrawTexturePro(run.Target.Texture, source, dest, Vector2.Zero, 0f, ToRl(color));
            return;
        }
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib_cs.Raylib.DrawTexturePro(run.Target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Raylib_cs.Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        foreach (var run in runs.Values)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(run.Target);
        }
        runs.Clear();
        for (var i = 0; i < spare.Count; i++)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(spare[i]);
        }
        spare.Clear();
    }

    /// <summary>A spare texture big enough (the smallest such), or a new one with a little room to grow.</summary>
    private RenderTexture2D Take(int w, int h)
    {
        var best = -1;
        for (var i = 0; i < spare.Count; i++)
        {
            var t = spare[i].Texture;
            if (t.Width >= w && t.Height >= h && (best < 0 || t.Width * t.Height < spare[best].Texture.Width * spare[best].Texture.Height))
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
        return Raylib_cs.Raylib.LoadRenderTexture((w + 31) & ~31, (h + 7) & ~7);
    }

    private static void Glyphs(FontFace face, int* codepoints, int count, Vector2 position, float size, float spacing, RlColor color) =>
        Raylib_cs.Raylib.DrawTextCodepoints(face.Font, codepoints, count, position, size, spacing, color);

    private static RlColor ToRl(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A text run's texture and how it sits around the text.</summary>
    internal sealed class Run
    {
        public RenderTexture2D Target;
        public int Pad;
        public int Width;
        public int Height;
        public long LastShown;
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
