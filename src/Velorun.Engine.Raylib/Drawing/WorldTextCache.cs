/*
 * Draws each text line by line with raylib's font drawing, under a matrix that takes pixel layout
 * into the object's space and then the world. Draw gets the encoded lines and pixel widths from
 * EntryFor, which rebuilds them only when the mesh's version differs from the stored one. Entries
 * are keyed by object reference and stay until ForgetDestroyed drops those of destroyed objects.
 * Measuring and drawing share one font and base size, so cached widths hold at any line height.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>Draws text placed in the world, keeping each text's lines encoded and measured until the text changes.</summary>
internal sealed unsafe class WorldTextCache : IDisposable
{
    private const int BaseSize = 64;

    private readonly Dictionary<TextMesh, Entry> texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextMesh> scratch = new();
    /// <summary>
    /// Loading uploads a texture, so raylib's window must be open before this object is made.
    /// </summary>
    private readonly Font font = LoadFont();

    private sealed class Entry
    {
        public int Version = -1;
        public byte[][] Lines = Array.Empty<byte[]>();
        public float[] Widths = Array.Empty<float>();
    }

    public void Draw(TextMesh tm)
    {
        var entry = EntryFor(tm);
        if (entry.Lines.Length == 0)
        {
            return;
        }
        var lineHeight = tm.LineHeight;
        var k = lineHeight / BaseSize;
        var step = lineHeight * tm.LineSpacing;
        var blockHeight = step * entry.Lines.Length;
        var blockWidth = 0f;
        for (var i = 0; i < entry.Widths.Length; i++)
        {
            blockWidth = MathF.Max(blockWidth, entry.Widths[i] * k);
        }
        var left = -tm.Pivot.X * blockWidth;
        // Height of the block's top edge above the origin: for a block 2 high, pivot Y 0 gives 2,
        // 0.5 gives 1 and 1 gives 0.
        var top = (1f - tm.Pivot.Y) * blockHeight;
        var world = tm.Transform.LocalToWorldMatrix;
        var tint = RaylibConvert.ToRl(tm.Color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < entry.Lines.Length; i++)
        {
            var width = entry.Widths[i] * k;
            var x = tm.Alignment switch
            {
                TextAlignment.Center => left + (blockWidth - width) * 0.5f,
                TextAlignment.Right => left + blockWidth - width,
                _ => left,
            };
            // Text is laid out in pixels with y down; scale it to the object's units with y up.
            var m = Matrix4x4.CreateScale(k, -k, 1f) * Matrix4x4.CreateTranslation(x, top - i * step, 0f) * world;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf((float*)&m);
            fixed (byte* line = entry.Lines[i])
            {
                RL.DrawTextEx(font, (sbyte*)line, Vector2.Zero, BaseSize, 0f, tint);
            }
            Rlgl.PopMatrix();
        }
        // Flushes the text before culling returns, so it shows from both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lets go of the texts whose objects were destroyed.</summary>
    public void ForgetDestroyed()
    {
        scratch.Clear();
        foreach (var tm in texts.Keys)
        {
            if (tm.IsDestroyed)
            {
                scratch.Add(tm);
            }
        }
        // Removal waits until the keys have been walked, so the dictionary is not changed under
        // its own enumeration.
        foreach (var tm in scratch)
        {
            texts.Remove(tm);
        }
        scratch.Clear();
    }

    public void Dispose()
    {
        // LoadFont may have fallen back to raylib's built-in font, which raylib itself owns and
        // frees.
        if (font.Texture.Id != RL.GetFontDefault().Texture.Id)
        {
            RL.UnloadFont(font);
        }
    }

    private Entry EntryFor(TextMesh tm)
    {
        if (!texts.TryGetValue(tm, out var entry))
        {
            entry = new Entry();
            texts.Add(tm, entry);
        }
        if (entry.Version == tm.Version)
        {
            return entry;
        }
        entry.Version = tm.Version;
        // Splitting an empty string would give one empty line; no lines at all lets Draw return
        // early.
        var lines = tm.Text.Length == 0 ? Array.Empty<string>() : tm.Text.Split('\n');
        entry.Lines = new byte[lines.Length][];
        entry.Widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            // The extra byte stays zero and ends the string for raylib, so even an empty line has
            // a byte to point at.
            var bytes = new byte[Encoding.UTF8.GetByteCount(lines[i]) + 1];
            Encoding.UTF8.GetBytes(lines[i], bytes);
            entry.Lines[i] = bytes;
            fixed (byte* p = bytes)
            {
                entry.Widths[i] = RL.MeasureTextEx(font, (sbyte*)p, BaseSize, 0f).X;
            }
        }
        return entry;
    }

    // The user interface's regular face; without one, the built-in font (the user interface has said so once).
    private static Font LoadFont()
    {
        if (SystemFonts.OfThisMachine is { } files && File.Exists(files.Regular))
        {
            var f = RL.LoadFontEx(files.Regular, BaseSize, null!, 250);
            if (RL.IsFontValid(f))
            {
                RL.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
        }
        return RL.GetFontDefault();
    }
}
