namespace Velorun.Engine;

/// <summary>
/// A texture whose pixels are made in code. Pixels are RGBA bytes, row 0 at the bottom (v = 0).
/// Changes reach the backend after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] pixels;
    private Action<Texture2D>? paint;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning("Texture2D: size " + width + "x" + height + " is impossible; using 1x1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture that <paramref name="paint"/> paints the first time its pixels are read or written (the backend's
    /// upload among them) instead of when it is made, so a picture on a screen not yet shown costs nothing.
    /// </summary>
    public static Texture2D PaintedOnFirstUse(int width, int height, string name, Action<Texture2D> paint) =>
        new(width, height, name) { paint = paint };

    /// <summary>False only for a texture made by <see cref="PaintedOnFirstUse"/> whose pixels nothing has used yet.</summary>
    public bool IsPainted => paint is null;

    /// <summary>Paints a texture made by <see cref="PaintedOnFirstUse"/> now, ahead of the frame that first shows it.</summary>
    public void Paint() => EnsurePainted();

    /// <summary>Goes up on every <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA bytes, bottom row first (for the backend and bulk writes; call Apply after).</summary>
    public byte[] RawPixels
    {
        get
        {
            EnsurePainted();
            return pixels;
        }
    }

    /// <summary>Smooth (bilinear) sampling; off draws crisp pixels.</summary>
    public bool Bilinear
    {
        get => FilterMode != FilterMode.Point;
        set => FilterMode = value ? FilterMode.Bilinear : FilterMode.Point;
    }

    /// <summary>One white pixel, for materials that need a texture but have none.</summary>
    public static Texture2D WhiteTexture { get; } = Filled(1, 1, Color.White, "White");

    public static Texture2D Filled(int width, int height, Color color, string name = "")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    public void SetPixel(int x, int y, Color color)
    {
        EnsurePainted();
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var i = (y * Width + x) * 4;
        pixels[i] = color.R8;
        pixels[i + 1] = color.G8;
        pixels[i + 2] = color.B8;
        pixels[i + 3] = color.A8;
    }

    /// <summary>The pixel at (x, y), clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        EnsurePainted();
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets every pixel, row by row from the bottom; a wrong-sized array is refused with a warning.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            Log.Warning("Texture2D " + Name + ": SetPixels needs " + Width * Height + " colours, got " + colors.Length + ".");
            return;
        }
        for (var i = 0; i < colors.Length; i++)
        {
            SetPixel(i % Width, i / Width, colors[i]);
        }
    }

    public Color[] GetPixels()
    {
        var result = new Color[Width * Height];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = GetPixel(i % Width, i / Width);
        }
        return result;
    }

    public void Fill(Color color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    public void Apply() => Version++;

    private void EnsurePainted()
    {
        if (paint is not { } p)
        {
            return;
        }
        paint = null;
        p(this);
        Apply();
    }
}
