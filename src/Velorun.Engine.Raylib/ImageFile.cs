using RL = Raylib_cs.Raylib;

namespace Velorun.Engine.Raylib;

/// <summary>Reads image files back (screenshots, for checks by content).</summary>
public static unsafe class ImageFile
{
    /// <summary>The pixels as RGBA bytes, top row first; null when the file cannot be read.</summary>
    public static byte[]? LoadRgba(string path, out int width, out int height)
    {
        var image = RL.LoadImage(path);
        width = image.Width;
        height = image.Height;
        if (image.Data == null || width <= 0 || height <= 0)
        {
            return null;
        }
        try
        {
            var colors = RL.LoadImageColors(image);
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(colors, bytes.Length).CopyTo(bytes);
            RL.UnloadImageColors(colors);
            return bytes;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
