/*
 * Reads the icon containers back byte by byte and compares them with freshly drawn pictures. The
 * first two tests draw the app icon at each listed size, encode it as PNG, have IconContainers
 * pack the pictures and then walk the result, little-endian for the .ico and big-endian for the
 * .icns. The third searches a published Windows exe for the same picture and the version, and
 * returns early with a note if there is no such build.
 */
using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;
using Velorun.Content;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Velorun.IconWriter;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Packaging;

/// <summary>The .ico and .icns hold the game's own icon at each size their systems ask for, and the Windows exe carries it.</summary>
public class IconContainerTests(ITestOutputHelper output)
{
    [Fact]
    public void The_ico_lists_each_size_with_its_picture_where_the_directory_says()
    {
        var pictures = IconContainers.IcoSizes.Select(s => (s, PngFile.Encode(AppIcon.Draw(s)))).ToList();

        var ico = IconContainers.Ico(pictures);

        // The header is three 16-bit numbers: a reserved zero, 1 for icons, and the count of
        // pictures.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(pictures.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (var i = 0; i < pictures.Count; i++)
        {
            // Directory entries are 16 bytes each and follow the 6-byte header, so entry 2 starts
            // at byte 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var (size, png) = pictures[i];
            // Width and height have one byte each, which cannot hold 256; the format writes that
            // size as 0, and 256 % 256 gives just that.
            Assert.Equal(size % 256, entry[0]);
            Assert.Equal(size % 256, entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // The offset counts from the start of the file, not from the directory.
            Assert.Equal(png, ico.AsSpan(offset, length).ToArray());
        }
        // Makes sure the size written as 0 is among those checked above.
        Assert.Contains(256, IconContainers.IcoSizes);
    }

    [Fact]
    public void The_icns_chains_its_entries_by_length_up_to_the_total_in_its_header()
    {
        var pictures = IconContainers.IcnsEntries.Select(e => (e.Code, PngFile.Encode(AppIcon.Draw(e.Size)))).ToList();

        var icns = IconContainers.Icns(pictures);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        foreach (var (code, png) in pictures)
        {
            Assert.Equal(code, Encoding.ASCII.GetString(icns, at, 4));
            // An entry's length includes its own 8 bytes of code and length: a picture of 1000
            // bytes is stored as 1008, and the next entry starts 1008 bytes on.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(png, icns.AsSpan(at + 8, length - 8).ToArray());
            at += length;
        }
        // Ending exactly here shows that no bytes are left over after the last entry.
        Assert.Equal(icns.Length, at);
        // The retina codes hold twice their point size: ic10 is 512 points drawn at 1024 pixels.
        Assert.Contains(("ic10", 1024), IconContainers.IcnsEntries);
        Assert.Contains(("ic11", 32), IconContainers.IcnsEntries);
    }

    [Fact]
    public void The_published_windows_exe_is_a_windows_program_with_the_games_icon_and_version()
    {
        var exe = Path.Combine(PublishedBuilds.Folder("win-x64"), "Velorun.exe");
        if (!File.Exists(exe))
        {
            output.WriteLine("SKIPPED: no published Windows build at " + exe + " (dotnet publish src/Velorun -p:PublishProfile=win-x64)");
            return;
        }
        var bytes = File.ReadAllBytes(exe);
        using var pe = new PEReader(new MemoryStream(bytes));

        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        // Works because drawing and encoding the icon again gives the same bytes as those stored
        // in the exe.
        Assert.True(bytes.AsSpan().IndexOf(PngFile.Encode(AppIcon.Draw(256))) >= 0, "the exe holds the icon's 256-pixel picture");
        // Version strings are stored as UTF-16, the name closed by a zero. This name ends on a
        // 4-byte boundary, so its value follows without padding and both can be searched for as
        // one run.
        Assert.True(bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes("ProductVersion\0" + Application.Version)) >= 0, "the exe's version is " + Application.Version);
    }
}
