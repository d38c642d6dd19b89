using Velorun.Content;
using Velorun.Engine;

// Writes FOLDER/hicolor/NxN/apps/velorun.png for every desktop icon size, the layout of the freedesktop icon theme.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: Velorun.IconWriter FOLDER");
    return 2;
}
foreach (var size in AppIcon.Sizes)
{
    var path = Path.Combine(args[0], "hicolor", size + "x" + size, "apps", "velorun.png");
    PngFile.Write(path, AppIcon.Draw(size));
    Console.WriteLine(path);
}
return 0;
