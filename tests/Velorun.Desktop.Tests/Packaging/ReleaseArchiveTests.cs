/*
 * Opens the finished release archives and the published macOS bundle and checks what they contain.
 * The archive test runs once per system, reads the .zip or .tar.gz into one table of file paths
 * and Unix permissions, and applies the same checks to each. The bundle test reads Info.plist and
 * follows the names in it to files on disk. Both depend on builds made beforehand and return early
 * with a note when theirs is not there.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;
using Velorun.Desktop.Tests.Support;
using Velorun.Engine;
using Xunit.Abstractions;

namespace Velorun.Desktop.Tests.Packaging;

/// <summary>
/// The release archives (dotnet build src/Velorun -t:ReleaseArchives, which .ci/run makes) each hold one folder named
/// like the archive, with the system's build whole, executables marked as such, and no debugging symbols; the macOS
/// one holds the application bundle.
/// </summary>
public class ReleaseArchiveTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looks at the owner's execute bit alone; those of group and others are not checked.
    /// </summary>
    private static readonly UnixFileMode Executable = UnixFileMode.UserExecute;

    [Theory]
    [InlineData("linux-x64", ".tar.gz", "Velorun", "Velorun,Velorun.dll,libraylib.so,install.sh,velorun.desktop,icons/hicolor/256x256/apps/velorun.png")]
    [InlineData("win-x64", ".zip", "Velorun.exe", "Velorun.exe,Velorun.dll,raylib.dll")]
    [InlineData("osx-arm64", ".zip", "Velorun.app/Contents/MacOS/Velorun",
        "Velorun.app/Contents/Info.plist,Velorun.app/Contents/Resources/velorun.icns,Velorun.app/Contents/MacOS/Velorun.dll,Velorun.app/Contents/MacOS/libraylib.dylib")]
    public void An_archive_holds_its_systems_build_in_a_folder_of_its_name(string runtime, string extension, string executable, string expected)
    {
        // This one name is both the archive's file name and the folder expected inside it.
        var name = "velorun-" + Application.Version + "-" + runtime;
        var archive = Path.Combine(PublishedBuilds.Folder("release"), name + extension);
        if (!File.Exists(archive))
        {
            output.WriteLine("SKIPPED: no release archive at " + archive + " (dotnet build src/Velorun -t:ReleaseArchives)");
            return;
        }

        // Both readers give forward-slash paths without folder entries, so the checks below need
        // not know the format.
        var entries = extension == ".zip" ? ZipEntries(archive) : TarEntries(archive);

        output.WriteLine(Path.GetFileName(archive) + ": " + new FileInfo(archive).Length + " bytes, " + entries.Count + " files");
        Assert.All(entries.Keys, e => Assert.StartsWith(name + "/", e));
        Assert.DoesNotContain(entries.Keys, e => e.EndsWith(".pdb", StringComparison.Ordinal));
        foreach (var file in expected.Split(','))
        {
            // Asks for the listed files only, so an archive may hold more than these.
            Assert.Contains(name + "/" + file, entries.Keys);
        }
        // The macOS program is not in its list of expected files; this lookup is what fails the
        // test if it is missing.
        Assert.True((entries[name + "/" + executable] & Executable) != 0, executable + " is executable");
    }

    [Fact]
    public void The_macos_bundle_names_its_executable_icon_and_version()
    {
        var bundle = Path.Combine(PublishedBuilds.Folder("osx-arm64"), "Velorun.app", "Contents");
        if (!Directory.Exists(bundle))
        {
            output.WriteLine("SKIPPED: no published macOS build at " + bundle + " (dotnet publish src/Velorun -p:PublishProfile=osx-arm64)");
            return;
        }
        var keys = XDocument.Load(Path.Combine(bundle, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        // A plist's dict holds keys and values as alternating siblings, so the value is the
        // element right after its key.
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;

        Assert.Equal(Application.Version, Value("CFBundleShortVersionString"));
        Assert.Equal(Application.Version, Value("CFBundleVersion"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Contains('.', Value("CFBundleIdentifier"));
        Assert.True(File.Exists(Path.Combine(bundle, "MacOS", Value("CFBundleExecutable"))));
        Assert.True(File.Exists(Path.Combine(bundle, "Resources", Value("CFBundleIconFile"))));
        // Bundle ends in Velorun.app/Contents, so two steps up is the publish folder, where no
        // loose files may lie beside the application.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Path.GetDirectoryName(bundle))!));
    }

    private static Dictionary<string, UnixFileMode> ZipEntries(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        // Folder entries end in a slash and are dropped. The upper 16 bits of the attributes hold
        // the Unix mode, and 0x1FF keeps its nine permission bits: 0x81ED0000 gives 0x1ED, which
        // is octal 755. A path found twice makes ToDictionary throw.
        return zip.Entries.Where(e => !e.FullName.EndsWith('/'))
            .ToDictionary(e => e.FullName.Replace('\\', '/'), e => (UnixFileMode)((e.ExternalAttributes >> 16) & 0x1FF));
    }

    private static Dictionary<string, UnixFileMode> TarEntries(string path)
    {
        var entries = new Dictionary<string, UnixFileMode>();
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        // The reader moves forward through the stream once and returns null at the end.
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
            {
                // Strips a leading "./", so "./velorun-x/Velorun" becomes "velorun-x/Velorun" and
                // matches the form of the zip's paths. If a path comes twice, the later entry's
                // mode stands.
                entries[entry.Name.TrimStart('.', '/')] = entry.Mode;
            }
        }
        return entries;
    }
}
