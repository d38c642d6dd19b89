using System.Buffers.Binary;
using System.Text;

namespace Velorun.IconWriter;

/// <summary>
/// The icon files Windows and macOS read, each a list of PNG pictures of the same icon: Windows' .ico (PNG entries,
/// read by Windows Vista and later) and macOS's .icns (PNG entries by size code).
/// </summary>
public static class IconContainers
{
    /// <summary>The sizes an .ico carries: Explorer's small to extra-large views.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The .icns size codes and the pixel size each holds (the @2x codes hold twice their point size).</summary>
    public static readonly (string Code, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>An .ico of PNG pictures, one per entry of <paramref name="pngBySize"/>.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pngBySize)
    {
        const int headerSize = 6;
        const int entrySize = 16;
        using var ico = new MemoryStream();
        Span<byte> header = stackalloc byte[headerSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pngBySize.Count);
        ico.Write(header);
        var offset = headerSize + entrySize * pngBySize.Count;
        Span<byte> entry = stackalloc byte[entrySize];
        foreach (var (size, png) in pngBySize)
        {
            entry.Clear();
            // 256 and more is written as 0.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            ico.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in pngBySize)
        {
            ico.Write(png);
        }
        return ico.ToArray();
    }

    /// <summary>An .icns of PNG pictures, one per size code.</summary>
    public static byte[] Icns(IReadOnlyList<(string Code, byte[] Png)> pngByCode)
    {
        using var icns = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        icns.Write(Encoding.ASCII.GetBytes("icns"));
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + pngByCode.Sum(e => 8 + e.Png.Length));
        icns.Write(word);
        foreach (var (code, png) in pngByCode)
        {
            icns.Write(Encoding.ASCII.GetBytes(code));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            icns.Write(word);
            icns.Write(png);
        }
        return icns.ToArray();
    }
}
