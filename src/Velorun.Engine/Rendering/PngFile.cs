/*
 * Turns a texture's pixels into a complete PNG in memory and can save it to disk. Encode
 * compresses the rows first, because a chunk starts with its data length, then writes the
 * signature and the header, data and end chunks in that order. Chunk frames each one and takes its
 * checksum through Crc, which reads a table built once when the class initialises.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Velorun.Engine;

/// <summary>Writes textures as PNG files (8-bit RGBA, no interlacing), without the graphics backend.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The texture as PNG bytes, its top row (the last of <see cref="Texture2D.RawPixels"/>) first.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var raw = texture.RawPixels;
        using var image = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this scope must end
        // before the image bytes are read; the true keeps the memory stream open.
        using (var zlib = new ZLibStream(image, CompressionLevel.SmallestSize, true))
        {
            for (var row = h - 1; row >= 0; row--)
            {
                // Each row starts with a filter type byte, 0 for unfiltered, so a row 2 pixels
                // wide takes 1 + 8 bytes.
                zlib.WriteByte(0);
                zlib.Write(raw, row * w * 4, w * 4);
            }
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // 8 bits per channel, then colour type 6 (RGBA); the last three bytes stay 0 for deflate,
        // standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write(Signature);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", image.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Writes the texture to <paramref name="path"/>, making its folder.</summary>
    public static void Write(string path, Texture2D texture)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        File.WriteAllBytes(path, Encode(texture));
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length; the running value is carried
        // across both arrays and inverted only at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }
}
