/*
 * Checks the plane's arithmetic with small hand-computed cases: building from points, signed
 * distance, reflection, projection, normalizing and text output.
 */
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class PlaneGTests
{
    [Fact]
    public void A_plane_through_three_points_measures_signed_distance_along_its_normal()
    {
        // The normal follows the order of the points: (b - a) x (c - a) is (0,0,1) x (1,0,0) =
        // (0,1,0). Swapping the last two would flip it and the sign of each distance.
        var plane = new PlaneG(new Vector3G(0f, 2f, 0f), new Vector3G(0f, 2f, 1f), new Vector3G(1f, 2f, 0f));

        GeometryAssert.Near(new Vector3G(0f, 1f, 0f), plane.normal);
        Assert.Equal(-3f, plane.GetDistanceToPoint(new Vector3G(5f, -1f, 5f)));
        Assert.Equal(0f, plane.GetDistanceToPoint(new Vector3G(-7f, 2f, 9f)));
    }

    [Fact]
    public void Reflection_and_projection_act_about_the_plane()
    {
        // The plane is y = 1 and p lies 3 above it, so projection lands on y = 1 and reflection on
        // y = -2. Vectors have no position, so just their y changes and the plane's offset plays
        // no part.
        var plane = new PlaneG(Vector3G.up, new Vector3G(0f, 1f, 0f));
        var p = new Vector3G(2f, 4f, -1f);
        var v = new Vector3G(1f, -2f, 3f);

        Assert.Equal(new Vector3G(2f, -2f, -1f), plane.ReflectPoint(p));
        Assert.Equal(new Vector3G(2f, 1f, -1f), plane.ProjectPoint(p));
        Assert.Equal(new Vector3G(1f, 2f, 3f), plane.ReflectVector(v));
        Assert.Equal(new Vector3G(1f, 0f, 3f), plane.ProjectVector(v));
        plane.ReflectPoint(p, out var o);
        Assert.Equal(plane.ReflectPoint(p), o);
    }

    [Theory]
    [InlineData(0f, 4f, 0f, 8f, 0f, 1f, 0f, 2f)]
    [InlineData(0f, 1e-6f, 0f, 8f, 0f, 1e-6f, 0f, 8f)]
    public void Normalize_scales_the_distance_with_the_normal_unless_the_normal_is_degenerate(
        float nx, float ny, float nz, float d, float ex, float ey, float ez, float ed)
    {
        // Row one divides by the normal's length 4, so the distance 8 becomes 2; row two is too
        // short to divide by and keeps both values.
        var plane = new PlaneG(new Vector3G(nx, ny, nz), d);

        plane.Normalize();

        GeometryAssert.Near(new Vector3G(ex, ey, ez), plane.normal, 1e-7f);
        Assert.Equal(ed, plane.distance);
    }

    [Fact]
    public void Text_forms_open_with_a_blank_only_for_the_plane()
    {
        Assert.Equal("( 0, 1, 0, -2)", new PlaneG(Vector3G.up, -2f).ToString());
        Assert.Equal("(1, 2.5, -3)", new Vector3G(1f, 2.5f, -3f).ToString());
        Assert.Equal("(0, 0, 0, 1)", QuaternionG.identity.ToString());
    }
}
