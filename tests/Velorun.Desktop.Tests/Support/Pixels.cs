namespace Velorun.Desktop.Tests.Support;

/// <summary>Counts in screenshots (RGBA, top row first).</summary>
public static class Pixels
{
    /// <summary>Pixels matching within the part of the picture given in fractions of its width and height.</summary>
    public static int Count(byte[] px, int width, int height, Func<byte, byte, byte, bool> match, float left, float top, float right, float bottom)
    {
        var count = 0;
        for (var y = (int)(top * height); y < (int)(bottom * height); y++)
        {
            for (var x = (int)(left * width); x < (int)(right * width); x++)
            {
                var i = (y * width + x) * 4;
                if (match(px[i], px[i + 1], px[i + 2]))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Difference between the darkest and brightest of a sample of pixels (grey level): a blank frame has none.</summary>
    public static int Spread(byte[] rgba)
    {
        var min = 255;
        var max = 0;
        for (var i = 0; i < rgba.Length; i += 4 * 97)
        {
            var v = (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3;
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }
        return max - min;
    }
}
