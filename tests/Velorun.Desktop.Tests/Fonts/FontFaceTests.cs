using Velorun.Desktop.Tests.Support;
using Velorun.Engine.Raylib;
using Velorun.Engine.Raylib.UI;

namespace Velorun.Desktop.Tests.Fonts;

public class FontFaceTests
{
    // A size and set of its own, so the window's own fonts begun ahead are left alone.
    [WindowFact]
    public unsafe void A_face_begun_ahead_loads_as_one_loaded_in_place_and_is_taken_only_once()
    {
        if (SystemFonts.OfThisMachine?.Regular is not { } path)
        {
            return;
        }
        using var scene = WindowScene.Open();
        var set = Enumerable.Range(32, 95).Append(0x20AC).ToArray();
        FontFace.BeginLoad(path, 37, set);
        using var ahead = new FontFace();
        ahead.Load(path, 37, set);
        // The build begun ahead is taken: this one is loaded in place.
        using var inPlace = new FontFace();
        inPlace.Load(path, 37, set);

        Assert.True(ahead.TrueType);
        Assert.Equal(inPlace.Font.GlyphCount, ahead.Font.GlyphCount);
        Assert.Equal(inPlace.Font.Texture.Width, ahead.Font.Texture.Width);
        Assert.Equal(inPlace.Font.Texture.Mipmaps, ahead.Font.Texture.Mipmaps);
        for (var i = 0; i < set.Length; i++)
        {
            Assert.Equal(inPlace.Font.Recs[i], ahead.Font.Recs[i]);
            Assert.Equal(inPlace.Font.Glyphs[i].AdvanceX, ahead.Font.Glyphs[i].AdvanceX);
        }
        // Each face owns its glyphs: a shared build would be freed twice.
        Assert.True(ahead.Font.Glyphs != inPlace.Font.Glyphs);
    }

    [WindowFact]
    public void A_face_begun_ahead_from_a_file_with_no_font_in_it_falls_back_to_the_built_in_font()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("velorun-fontface").FullName, "broken.ttf");
        File.WriteAllBytes(path, new byte[4096]);
        using var scene = WindowScene.Open();
        FontFace.BeginLoad(path, 37, new[] { 65, 66 });
        using var face = new FontFace();
        face.Load(path, 37, new[] { 65, 66 });
        Assert.False(face.TrueType);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
