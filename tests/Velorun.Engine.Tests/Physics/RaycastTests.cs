/*
 * Checks what Physics.Raycast reports for boxes at known places: which collider comes first, at
 * what distance, and how layer masks, triggers, ray length and disabled objects change the answer.
 * Every test opens a HeadlessScene before it creates objects and disposes of it at the end. Road
 * supplies the usual row of objects along +Z, while the tests on moved and child colliders build
 * their own. Expected distances follow from box centres and half sizes, so changing a size or
 * position in Road or in the fixture's Car shifts them.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;
using static Velorun.Engine.Tests.Physics.PhysicsFixture;

namespace Velorun.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Lifts the ray to y = 1, the height of the coin's and the wall's centres; used as a starting
    /// point, it also lies inside the player's box.
    /// </summary>
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>The player's car at the origin, a traffic car 20 m ahead, a wall 40 m ahead and a coin trigger 10 m ahead.</summary>
    private static (Rigidbody Player, Rigidbody Traffic, BoxCollider Wall, BoxCollider Coin) Road()
    {
        // Along the ray the near faces come at 9.5 (coin, 10 - 0.5), 18 (traffic, whose box
        // reaches 2 m back from its centre) and 39.5 (wall, 40 - 0.5). The four objects sit on
        // four different layers, so a mask can single out one of them.
        var player = Car("player", Vector3.Zero, Vector3.Zero, LayerMask.PlayerLayer);
        var traffic = Car("traffic", new Vector3(0f, 0f, 20f), Vector3.Zero, LayerMask.Traffic);
        var wall = Box("wall", new Vector3(0f, 1f, 40f), new Vector3(20f, 2f, 1f), layer: LayerMask.Scenery);
        var coin = Box("coin", new Vector3(0f, 1f, 10f), new Vector3(1f, 1f, 1f), trigger: true, layer: LayerMask.Bonus);
        return (player, traffic, wall, coin);
    }

    [Fact]
    public void A_ray_from_inside_its_own_car_passes_through_it_and_reports_the_car_ahead()
    {
        using var s = new HeadlessScene();
        var road = Road();

        // AllLayers keeps the player's own box in the query, so only the rule that a ray skips a
        // collider it starts inside can let it reach the traffic car.
        var found = Engine.Physics.Raycast(road.Player.Position + Up, Vector3.UnitZ, out var hit, 100f, Engine.Physics.AllLayers);

        Assert.True(found);
        Assert.Same(road.Traffic.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(road.Traffic.Transform, hit.Transform);
        Assert.Same(road.Traffic, hit.Rigidbody);
        Assert.Equal(18f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 1f, 18f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
    }

    /// <summary>
    /// Without Traffic the wall is next. Without Scenery as well, the player's box and the coin are
    /// still in the mask, yet the answer is no hit: the ray starts inside the first, and the second
    /// is a trigger.
    /// </summary>
    [Theory]
    [InlineData(~(1 << LayerMask.Traffic), "wall")]
    [InlineData(~((1 << LayerMask.Traffic) | (1 << LayerMask.Scenery)), null)]
    [InlineData(1 << LayerMask.Scenery, "wall")]
    [InlineData(1 << LayerMask.Traffic, "traffic")]
    public void A_ray_ignores_every_layer_outside_its_mask(int mask, string? expected)
    {
        using var s = new HeadlessScene();
        Road();

        var found = Engine.Physics.Raycast(Up, Vector3.UnitZ, out var hit, 100f, mask);

        Assert.Equal(expected is not null, found);
        // The collider is read only after a hit, because a miss leaves it null.
        Assert.Equal(expected, found ? hit.Collider.GameObject.Name : null);
    }

    /// <summary>
    /// The coin's face at 9.5 is nearer than the car's at 18, so the name tells whether triggers
    /// took part. UseGlobal has to act like Ignore here.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, "traffic")]
    [InlineData(QueryTriggerInteraction.Ignore, "traffic")]
    [InlineData(QueryTriggerInteraction.Collide, "coin")]
    public void Triggers_are_seen_only_when_asked(QueryTriggerInteraction query, string expected)
    {
        using var s = new HeadlessScene();
        Road();

        Assert.True(Engine.Physics.Raycast(Up, Vector3.UnitZ, out var hit, 100f, Engine.Physics.AllLayers, query));
        Assert.Equal(expected, hit.Collider.GameObject.Name);
    }

    /// <summary>
    /// The two lengths lie just either side of the car's rear face at 18, and the mask leaves
    /// nothing else to hit.
    /// </summary>
    [Theory]
    [InlineData(17.9f, false)]
    [InlineData(18.1f, true)]
    public void A_ray_reaches_no_further_than_its_length(float length, bool expected)
    {
        using var s = new HeadlessScene();
        Road();

        Assert.Equal(expected, Engine.Physics.Raycast(Up, Vector3.UnitZ, length, 1 << LayerMask.Traffic));
    }

    [Fact]
    public void Disabled_and_deactivated_colliders_are_passed_through_and_found_again_when_back()
    {
        using var s = new HeadlessScene();
        var road = Road();
        var box = road.Traffic.GetComponent<BoxCollider>()!;
        // Casts afresh on every call, with the player's layer masked out. No step runs between a
        // change and the next cast, so the query itself must notice the change.
        string? First() => Engine.Physics.Raycast(Up, Vector3.UnitZ, out var hit, 100f, ~(1 << LayerMask.PlayerLayer)) ? hit.Collider.GameObject.Name : null;

        box.Enabled = false;
        Assert.Equal("wall", First());
        box.Enabled = true;
        Assert.Equal("traffic", First());
        road.Traffic.GameObject.SetActive(false);
        Assert.Equal("wall", First());
        road.Traffic.GameObject.SetActive(true);
        Assert.Equal("traffic", First());
        EngineObject.DestroyImmediate(road.Traffic.GameObject);
        Assert.Equal("wall", First());
    }

    /// <summary>
    /// The near face follows from the half depth: 30 - 0.5 = 29.5 after the move, 30 - 2 = 28 after
    /// the turn, and 30 - 4 = 26 once the turned 4 m side is scaled to 8 m. The three changes are
    /// picked up by the cast alone, after a frame, and after SyncTransforms.
    /// </summary>
    [Fact]
    public void A_moved_or_turned_static_collider_is_found_where_its_transform_now_is()
    {
        using var s = new HeadlessScene();
        var wall = Box("wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 1f));

        wall.Transform.Position = new Vector3(0f, 0f, 30f);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(29.5f, hit.Distance, 3);

        // Turned a quarter about y, the 4 m side lies along z.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        s.Frames(1);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(28f, hit.Distance, 3);

        wall.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Engine.Physics.SyncTransforms();
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(26f, hit.Distance, 3);
    }

    [Fact]
    public void A_collider_on_a_child_moves_with_its_parents_body()
    {
        using var s = new HeadlessScene();
        var car = Car("car", Vector3.Zero, new Vector3(5f, 0f, 0f));
        // With the car's own box off, the hit must come from the child's collider, which has no
        // body of its own.
        car.GetComponent<BoxCollider>()!.Enabled = false;
        var bumper = new GameObject("bumper");
        bumper.Transform.SetParent(car.Transform, false);
        bumper.Transform.LocalPosition = new Vector3(0f, 0.5f, 2f);
        var box = bumper.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 0.5f);

        s.Steps(50);

        Assert.Same(car, box.AttachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(5f, 0.5f, 10f), -Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        // Fifty steps of 0.02 s at 5 m/s bring the car to x = 5, where the ray runs. The bumper's
        // front face is at 2 + 0.25 = 2.25, and 10 - 2.25 = 7.75.
        Assert.Equal(7.75f, hit.Distance, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    public void A_ray_without_direction_or_length_hits_nothing(float dx, float dy, float dz, float length)
    {
        using var s = new HeadlessScene();
        Road();

        Assert.False(Engine.Physics.Raycast(Up, new Vector3(dx, dy, dz), out var hit, length));
        // A miss must also clear the out value, so callers don't read an old collider from it.
        Assert.Null(hit.Collider);
    }
}
