/*
 * Checks the size a window gets on a given screen area, including windows that already fit.
 */
namespace Velorun.Engine.Tests.Rendering;

public class ScreenFitTests
{
    [Theory]
    [InlineData(1280, 720, 1024, 600, 1024, 576)]
    [InlineData(1280, 720, 1280, 720, 1280, 720)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1280, 1024, 1280, 720)]
    [InlineData(1280, 720, 800, 1280, 800, 450)]
    public void A_window_too_big_for_the_screen_is_scaled_down_to_fit_with_its_shape_kept(int w, int h, int areaW, int areaH, int fitW, int fitH)
    {
        // For 1280x720 in 1024x600, the width ratio 0.8 is the smaller, giving 1024x576.
        Assert.Equal(new Resolution(fitW, fitH), Screen.FitWithin(new Resolution(w, h), new Resolution(areaW, areaH)));
    }
}
