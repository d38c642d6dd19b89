/*
 * Checks that a texture with a deferred paint callback runs it exactly once, whichever of four
 * pixel accessors comes first. The theory creates the texture, confirms nothing has been painted,
 * makes one access and then compares the paint count, version and pixels.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Rendering;

public class TextureTests
{
    public enum FirstUse
    {
        RawPixels,
        GetPixel,
        SetPixel,
        GetPixels,
    }

    [Theory]
    [InlineData(FirstUse.RawPixels)]
    [InlineData(FirstUse.GetPixel)]
    [InlineData(FirstUse.SetPixel)]
    [InlineData(FirstUse.GetPixels)]
    public void A_texture_painted_on_first_use_is_painted_once_by_whatever_first_touches_its_pixels(FirstUse use)
    {
        var paints = 0;
        var texture = Texture2D.PaintedOnFirstUse(4, 2, "icon", t =>
        {
            paints++;
            t.Fill(Color.Red);
        });
        Assert.False(texture.IsPainted);
        Assert.Equal(0, paints);
        var version = texture.Version;

        switch (use)
        {
            case FirstUse.RawPixels: _ = texture.RawPixels; break;
            case FirstUse.GetPixel: _ = texture.GetPixel(0, 0); break;
            // The callback has to run before this write lands; painting afterwards would fill the
            // blue pixel with red again.
            case FirstUse.SetPixel: texture.SetPixel(3, 1, Color.Blue); break;
            case FirstUse.GetPixels: _ = texture.GetPixels(); break;
        }

        Assert.True(texture.IsPainted);
        Assert.Equal(1, paints);
        // A backend that holds the unpainted version uploads again.
        Assert.NotEqual(version, texture.Version);
        Assert.Equal(Color.Red.R8, texture.RawPixels[0]);
        Assert.Equal(use == FirstUse.SetPixel ? Color.Blue.B8 : Color.Red.B8, texture.GetPixel(3, 1).B8);
        // A second access must find the texture painted and leave the count at one.
        _ = texture.GetPixels();
        Assert.Equal(1, paints);
    }
}
