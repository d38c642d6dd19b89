/*
 * Checks which regular and bold files SystemFonts picks, using a throwaway folder tree and a
 * scripted font matcher in place of the machine's own. Each case creates its files, builds the
 * lookup over them and compares the pair that Find returns. The files are empty, so the expected
 * choices rest on paths and matcher answers, not on font data.
 */
using Velorun.Engine.Raylib;

namespace Velorun.Desktop.Tests.Fonts;

public class SystemFontsTests
{
    // Each case lays out font files in two folders ("a/..." and "b/...") and may answer font matcher patterns;
    // the expected files are given relative to the temporary root, "" for no font at all.
    [Theory]
    [InlineData("a/dejavu/DejaVuSans.ttf a/dejavu/DejaVuSans-Bold.ttf b/LiberationSans-Regular.ttf b/LiberationSans-Bold.ttf", "",
        "a/dejavu/DejaVuSans.ttf", "a/dejavu/DejaVuSans-Bold.ttf")]
    [InlineData("a/LiberationSans-Regular.ttf a/LiberationSans-Bold.ttf b/NotoSans-Regular.ttf b/NotoSans-Bold.ttf", "",
        "b/NotoSans-Regular.ttf", "b/NotoSans-Bold.ttf")]
    [InlineData("b/SEGOEUI.TTF b/segoeuib.ttf", "", "b/SEGOEUI.TTF", "b/segoeuib.ttf")]
    [InlineData("a/Arial.ttf", "", "a/Arial.ttf", "a/Arial.ttf")]
    [InlineData("a/tahoma.ttf a/tahomabd.ttf b/arial.ttf", "", "b/arial.ttf", "b/arial.ttf")]
    [InlineData("b/wine/TAHOMA.TTF b/wine/tahomabd.ttf", "", "b/wine/TAHOMA.TTF", "b/wine/tahomabd.ttf")]
    [InlineData("a/Unknown.ttf b/Comic.otf", "", "", "")]
    [InlineData("", "", "", "")]
    [InlineData("a/DejaVuSans.ttf m/Other.ttf m/Other-Bold.ttf", "DejaVu Sans=m/Other.ttf;DejaVu Sans:bold=m/Other-Bold.ttf",
        "m/Other.ttf", "m/Other-Bold.ttf")]
    [InlineData("a/DejaVuSans.ttf m/Other.ttf", "DejaVu Sans=m/Other.ttf", "m/Other.ttf", "m/Other.ttf")]
    [InlineData("a/DejaVuSans.ttf m/Collection.ttc m/face.pcf", "DejaVu Sans=m/Collection.ttc;DejaVu Sans:bold=m/face.pcf",
        "a/DejaVuSans.ttf", "a/DejaVuSans.ttf")]
    [InlineData("b/NotoSans-Regular.ttf", "DejaVu Sans=m/missing.ttf", "b/NotoSans-Regular.ttf", "b/NotoSans-Regular.ttf")]
    public void The_preferred_font_is_found_when_present_and_the_systems_next_best_otherwise(string files, string matches,
        string regular, string bold)
    {
        var root = Directory.CreateTempSubdirectory("velorun-fonts").FullName;
        try
        {
            foreach (var file in files.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var path = Path.Combine(root, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "");
            }
            // "DejaVu Sans=m/Other.ttf" becomes the pattern "DejaVu Sans" answered with that path
            // under the root. The path need not exist: one case answers with m/missing.ttf and
            // expects the folder search to decide. Repeating a pattern within a case would throw
            // here.
            var answers = matches.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(m => m.Split('='))
                .ToDictionary(m => m[0], m => Path.Combine(root, m[1]));
            // "absent" is not created by any case, so a missing folder must be tolerated. Folder m
            // is left out of the search list, so its files can be found only through the matcher,
            // which returns null for a pattern the case does not name.
            var lookup = new SystemFonts(new[] { Path.Combine(root, "a"), Path.Combine(root, "b"), Path.Combine(root, "absent") },
                matches.Length == 0 ? null : pattern => answers.GetValueOrDefault(pattern));

            var found = lookup.Find();

            if (regular.Length == 0)
            {
                Assert.Null(found);
            }
            else
            {
                // Paths must keep the spelling on disk, as with SEGOEUI.TTF. Where no bold file is
                // usable, the case expects the regular path in both places.
                Assert.Equal(new FontFiles(Path.Combine(root, regular), Path.Combine(root, bold)), found);
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
