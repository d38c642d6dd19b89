namespace Velorun.Engine;

/// <summary>
/// A texture whose pixels are made in code: 8-bit RGBA, row 0 at the bottom. Changes reach the backend after
/// <see cref="Apply"/>, which raises <see cref="Version"/>.
/// </summary>
public sealed class Texture2D
{
    private readonly byte[] data;

    public Texture2D(int width, int height, string name = "")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        data = new byte[Width * Height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    /// <summary>Smooth (bilinear) sampling; off draws crisp pixels.</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Raised by every <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, RGBA, rows from the bottom up.</summary>
    public ReadOnlySpan<byte> RawData => data;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        var i = (y * Width + x) * 4;
        data[i] = color.R8;
        data[i + 1] = color.G8;
        data[i + 2] = color.B8;
        data[i + 3] = color.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Sets every pixel from an array of Width × Height colours, rows from the bottom up.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        var n = Math.Min(colors.Length, Width * Height);
        for (var p = 0; p < n; p++)
        {
            var c = colors[p];
            data[p * 4] = c.R8;
            data[p * 4 + 1] = c.G8;
            data[p * 4 + 2] = c.B8;
            data[p * 4 + 3] = c.A8;
        }
    }

    public void Fill(Color color)
    {
        for (var p = 0; p < Width * Height; p++)
        {
            data[p * 4] = color.R8;
            data[p * 4 + 1] = color.G8;
            data[p * 4 + 2] = color.B8;
            data[p * 4 + 3] = color.A8;
        }
    }

    public void Apply() => Version++;
}
