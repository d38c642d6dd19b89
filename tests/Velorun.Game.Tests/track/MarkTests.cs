/*
 * Checks the geometry of a single road token, straight or curved: conversion between token and
 * world coordinates, flat bounding boxes, and length. Token coordinates are fractions, running 0
 * to 1 from start to end and -1 to 1 from the left edge to the right. Tokens come from the
 * TrackScene helpers, and the expected values follow from simple circles and rectangles. One test
 * shows that a token works from a stored pose which is refreshed by the OnMove message.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;
using static Velorun.Game.Tests.Track.TrackScene;

namespace Velorun.Game.Tests.Track;

public class MarkTests
{
    /// <summary>
    /// Crosswise 1 is half the width to the right: 4 m on the 8 m straight. On the left curve the
    /// right edge is the outer one, at radius 10 + 2 = 12; on the right curve it is the inner one,
    /// at 10 - 2 = 8. Lengthwise values outside 0 to 1 run on past the ends, so 1.5 on 10 m gives z
    /// = 15, and 2 on a quarter turn gives a half turn.
    /// </summary>
    [Theory]
    // Straight 10 m long, 8 m wide.
    [InlineData(0, 0.5f, 1f, 4f, 0f, 5f, 0f, 1f)]
    [InlineData(0, 0.25f, -0.5f, -2f, 0f, 2.5f, 0f, 1f)]
    [InlineData(0, 1.5f, 0f, 0f, 0f, 15f, 0f, 1f)]
    [InlineData(0, -0.5f, 0f, 0f, 0f, -5f, 0f, 1f)]
    // Left curve (dir +1), radius 10, width 4, 90°.
    [InlineData(1, 1f, 0f, -10f, 0f, 10f, -1f, 0f)]
    [InlineData(1, 1f, 1f, -10f, 0f, 12f, -1f, 0f)]
    [InlineData(1, 0f, 0.5f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(1, 2f, 0f, -20f, 0f, 0f, 0f, -1f)]
    // Right curve (dir −1).
    [InlineData(-1, 1f, 0f, 10f, 0f, 10f, 1f, 0f)]
    [InlineData(-1, 1f, 1f, 10f, 0f, 8f, 1f, 0f)]
    public void Token_coordinates_map_to_world_and_back(int shape, float longitudinal, float trasversal, float px, float py, float pz, float tx, float tz)
    {
        using var scene = new TrackScene();
        // The shape number doubles as the curve's direction: 0 is a straight, 1 turns left and -1
        // turns right.
        var token = shape == 0 ? Straight(10f, 8f) : Curve(10f, 4f, 90f, shape);

        token.TokenToWorld(longitudinal, trasversal, out var pos, out var tang);
        AssertNear(new Vector3(px, py, pz), pos);
        AssertNear(new Vector3(tx, 0f, tz), tang);

        // Beyond half a turn the way back is ambiguous, so the round trip is checked where it is defined.
        if (shape == 0 || (longitudinal >= 0f && longitudinal <= 1f))
        {
            token.WorldToToken(pos, out var l, out var t);
            Assert.Equal(longitudinal, l, 3);
            Assert.Equal(trasversal, t, 3);
        }
    }

    /// <summary>
    /// Both points lie 15 m from the curve's centre, outside the road's 8 to 12 m band. The
    /// lengthwise value comes from the angle around the centre, so it stays meaningful off the
    /// road.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, -1f)]
    [InlineData(-1f, -5f, -1f)]
    public void A_point_on_the_start_radius_has_longitudinal_zero_and_one_behind_it_a_negative_one(float dir, float x, float z)
    {
        using var scene = new TrackScene();
        var token = Curve(10f, 4f, 90f, dir);

        token.WorldToToken(new Vector3(x, 0f, z), out var behind, out _);
        Assert.True(behind < 0f, "behind the start: " + behind);

        token.WorldToToken(new Vector3(x, 0f, 0f), out var onStart, out _);
        Assert.Equal(0f, onStart, 4);
    }

    [Fact]
    public void A_moved_token_keeps_its_old_pose_until_it_receives_OnMove()
    {
        using var scene = new TrackScene();
        var token = Straight(10f, 8f);
        token.Transform.Position = new Vector3(100f, 0f, 0f);

        // Setting the transform alone changes nothing here; code that moves a token must also send
        // OnMove, or conversions go on using the old place.
        token.TokenToWorld(0f, 0f, out var before, out _);
        AssertNear(Vector3.Zero, before);

        token.GameObject.SendMessage("OnMove");
        token.TokenToWorld(0f, 0f, out var after, out _);
        AssertNear(new Vector3(100f, 0f, 0f), after);
    }

    [Fact]
    public void A_token_without_shape_converts_to_zero_and_has_an_inverted_empty_box()
    {
        using var scene = new TrackScene();
        var token = Straight(10f, 8f, new Vector3(3f, 0f, 3f));
        // 7 matches neither the straight nor the curved type, so the conversions yield zeros
        // instead of failing.
        token.type = (MarkType)7;

        token.TokenToWorld(0.5f, 0.5f, out var pos, out var tang);
        token.WorldToToken(new Vector3(3f, 0f, 8f), out var l, out var t);
        var box = token.ComputeBounds();

        Assert.Equal(Vector3.Zero, (Vector3)pos);
        Assert.Equal(Vector3.Zero, (Vector3)tang);
        Assert.Equal((0f, 0f), (l, t));
        // The bounds are the largest float as minimum and its negative as maximum, in x and z, so
        // the box contains nothing; y stays flat at 0.
        Assert.Equal(new Vector3(3.4028235e38f, 0f, 3.4028235e38f), (Vector3)box.min);
        Assert.Equal(new Vector3(-3.4028235e38f, 0f, -3.4028235e38f), (Vector3)box.max);
        Assert.Equal(0f, token.Length);
    }

    /// <summary>
    /// The outer edge has radius 12. In the first row it starts at x = -10 + 12 = 2 and ends at z =
    /// 12, above the centre's x of -10, which gives the box from (-10, 0) to (2, 12).
    /// </summary>
    [Theory]
    // Left quarter turn heading +z, around (−10, 0, 0).
    [InlineData(1f, 0f, -10f, 0f, 2f, 12f)]
    // The same turn heading +x, around (0, 0, 10).
    [InlineData(1f, 90f, 0f, -2f, 12f, 10f)]
    // Right quarter turn heading +z, around (10, 0, 0).
    [InlineData(-1f, 0f, -2f, 0f, 10f, 12f)]
    public void A_curves_box_covers_its_road_surface_exactly(float dir, float yaw, float minX, float minZ, float maxX, float maxZ)
    {
        using var scene = new TrackScene();
        var token = Curve(10f, 4f, 90f, dir, yaw: yaw);

        var box = token.ComputeBounds();

        Assert.Equal(minX, box.min.x, 3);
        Assert.Equal(minZ, box.min.z, 3);
        Assert.Equal(maxX, box.max.x, 3);
        Assert.Equal(maxZ, box.max.z, 3);
        Assert.Equal(0f, box.min.y);
        Assert.Equal(0f, box.max.y);
    }

    [Fact]
    public void A_half_turn_box_includes_the_sideways_extreme_in_the_middle_of_the_arc()
    {
        using var scene = new TrackScene();
        var token = Curve(10f, 4f, 180f, 1f);

        var box = token.ComputeBounds();

        // Outer edge radius 12 around (−10, 0, 0): the arc reaches z = 12 halfway round.
        Assert.Equal(12f, box.max.z, 3);
        Assert.Equal(-22f, box.min.x, 3);
        Assert.Equal(2f, box.max.x, 3);
    }

    [Fact]
    public void Length_of_a_curve_is_its_arc_and_writing_it_keeps_the_radius()
    {
        using var scene = new TrackScene();
        var token = Curve(10f, 4f, 90f, 1f);

        Assert.Equal(10f * MathF.PI / 2f, token.Length, 3);
        // Writing the length changes the angle: 10π m at radius 10 is π radians, or 180°. Radius
        // and centre stay, so the curve goes on around the same circle.
        token.Length = 10f * MathF.PI;
        Assert.Equal(180f, token.arcAngle, 2);
        Assert.Equal(10f, token.lengthOrRadius);
        Assert.Equal(new Vector3(-10f, 0f, 0f), (Vector3)token.Center);
    }
}
