using Velorun.Content;
using Velorun.Engine;
using Velorun.IconWriter;

// Writes the game's icon for each desktop: FOLDER/hicolor/NxN/apps/velorun.png for every freedesktop size,
// or one Windows .ico (--ico FILE), or one macOS .icns (--icns FILE).
var usage = "Usage: Velorun.IconWriter FOLDER | --ico FILE | --icns FILE";
if (args.Length == 2 && args[0] is "--ico" or "--icns")
{
    var bytes = args[0] == "--ico"
        ? IconContainers.Ico(IconContainers.IcoSizes.Select(s => (s, PngFile.Encode(AppIcon.Draw(s)))).ToList())
        : IconContainers.Icns(IconContainers.IcnsEntries.Select(e => (e.Code, PngFile.Encode(AppIcon.Draw(e.Size)))).ToList());
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(args[1]))!);
    File.WriteAllBytes(args[1], bytes);
    Console.WriteLine(args[1]);
    return 0;
}
if (args.Length != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine(usage);
    return 2;
}
foreach (var size in AppIcon.Sizes)
{
    var path = Path.Combine(args[0], "hicolor", size + "x" + size, "apps", "velorun.png");
    PngFile.Write(path, AppIcon.Draw(size));
    Console.WriteLine(path);
}
return 0;
