/*
 * Carries a display size and refresh rate, compared by value; its text omits the rate.
 */
namespace Velorun.Engine;

/// <summary>A display mode.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => Width + " x " + Height;
}
