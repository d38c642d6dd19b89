namespace Velorun.Desktop.Tests.Support;

/// <summary>How much something drawn stands out: two captures of one still frame, with it and without it.</summary>
public static class ScreenContrast
{
    // The mean contrast ratio, pixel by pixel, of what the thing drawn changed: each pixel with it against the same
    // pixel without it (relative luminance of sRGB, as the accessibility guidelines count it).
    public static double Of((byte[] Pixels, int Width, int Height) with, (byte[] Pixels, int Width, int Height) without, out int count)
    {
        double sum = 0;
        count = 0;
        for (var i = 0; i < with.Pixels.Length; i += 4)
        {
            var d = Math.Abs(with.Pixels[i] - without.Pixels[i]) + Math.Abs(with.Pixels[i + 1] - without.Pixels[i + 1])
                + Math.Abs(with.Pixels[i + 2] - without.Pixels[i + 2]);
            if (d < 6)
            {
                continue;
            }
            var a = Luminance(with.Pixels, i);
            var b = Luminance(without.Pixels, i);
            sum += (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
            count++;
        }
        return count == 0 ? 1.0 : sum / count;
    }

    private static double Luminance(byte[] px, int i) =>
        0.2126 * Linear(px[i]) + 0.7152 * Linear(px[i + 1]) + 0.0722 * Linear(px[i + 2]);

    private static double Linear(byte c)
    {
        var v = c / 255.0;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }
}
