/*
 * Runs the visual scene behaviours (skid marks, an animated door, a scrolling texture and a debris
 * trigger) through stepped frames and checks what they leave in the scene. Each test opens a Scene
 * first, so that a host is running before objects are built, then changes a velocity, a position
 * or a field and steps frames to let the behaviours react. SlidingWheel serves the skid and dust
 * tests. BuildDoor and Place serve the door tests and also lend the debris test its tagged player.
 */
using System.Numerics;
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Cameras;

public class VisualBehaviourTests
{
    /// <summary>A host with a big ground box, tagged as asked, and a log capture.</summary>
    private sealed class Scene : IDisposable
    {
        public Scene(string groundTag = "Untagged")
        {
            Host = new GameHost(new ManualClock());
            Log.AddSink(LogLines);
            // The box is one unit thick and centred at y = -0.5, so its top face lies at y = 0,
            // just under the car placed at y = 0.3.
            var ground = new GameObject("Ground") { Tag = groundTag }.AddComponent<BoxCollider>();
            ground.Size = new Vector3(1000f, 1f, 1000f);
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        }

        public GameHost Host { get; }

        public CapturingLogSink LogLines { get; } = new();

        public void Frames(int n) => Host.StepFrames(n);

        public void Dispose()
        {
            Log.RemoveSink(LogLines);
            Host.Dispose();
        }
    }

    /// <summary>A wheel on a weightless kinematic body gliding over the ground at a chosen sideways slip.</summary>
    private sealed class SlidingWheel
    {
        public SlidingWheel(GameObject? roadFx = null)
        {
            var car = new GameObject("Car");
            car.Transform.Position = new Vector3(0f, 0.3f, 0f);
            Body = car.AddComponent<Rigidbody>();
            // Being kinematic and free of gravity, the body keeps the height and the velocity it
            // is given, so the slip under test is the one that Slip sets.
            Body.IsKinematic = true;
            Body.UseGravity = false;
            var wheelObject = new GameObject("Wheel");
            wheelObject.Transform.SetParent(car.Transform, false);
            Wheel = wheelObject.AddComponent<VehicleWheel>();
            // The probe looks its wheel up with GetComponent, so it has to sit on the same object
            // as the VehicleWheel.
            wheelObject.AddComponent<WheelProbe>();
            Template = GameObject.CreateTemplate("Skid Mark");
            Skids = wheelObject.AddComponent<SkidMarks>();
            Skids.CorrespondingCollider = Wheel;
            Skids.skidMarkPrefab = Template;
            Skids.roadFX = roadFx;
        }

        public Rigidbody Body { get; }
        public VehicleWheel Wheel { get; }
        public SkidMarks Skids { get; }
        public GameObject Template { get; }

        /// <summary>
        /// Keeps the speed at 10 whatever the slip, so that slip is exactly the sideways share of
        /// the speed: 0.08 gives x = 0.8 and z ≈ 9.97. The argument must stay within -1 to 1, or
        /// the square root is NaN.
        /// </summary>
        public void Slip(float slip) => Body.Velocity = new Vector3(slip * 10f, 0f, MathF.Sqrt(1f - slip * slip) * 10f);

        /// <summary>
        /// Counts scene objects by exact name through their transforms, so marks that were left
        /// behind by earlier skids count too.
        /// </summary>
        public int Copies(string name)
        {
            var count = 0;
            foreach (var go in EngineObject.FindObjectsOfType<Transform>())
            {
                count += go.GameObject.Name == name ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>Probes its wheel every physics step, as the car's controller does.</summary>
    private sealed class WheelProbe : Behaviour
    {
        protected override void FixedUpdate() => GetComponent<VehicleWheel>()!.Probe();
    }

    /// <summary>
    /// Walks the slip up and down through both thresholds: 0.05 starts nothing, 0.08 starts a skid,
    /// 0.03 keeps it going although it is below the starting level, and 0.01 ends it. With a single
    /// threshold, a slip that hovers around it would start a new mark again and again.
    /// </summary>
    [Fact]
    public void Skid_marks_start_above_the_upper_slip_and_stop_only_at_the_lower_one()
    {
        using var scene = new Scene();
        var wheel = new SlidingWheel();

        wheel.Slip(0.05f);
        scene.Frames(5);
        Assert.False(wheel.Skids.skiding);
        Assert.Equal(0, wheel.Copies(SkidMarks.SKID_NAME));

        wheel.Slip(0.08f);
        scene.Frames(5);
        Assert.True(wheel.Skids.skiding);
        Assert.Equal(1, wheel.Copies(SkidMarks.SKID_NAME));
        // The mark is a root object placed at the wheel, so it is not tied to the wheel's
        // transform as a child.
        Assert.Null(wheel.Skids.skid!.Transform.Parent);
        Assert.Equal(wheel.Wheel.Transform.Position, wheel.Skids.skid.Transform.Position);

        wheel.Slip(0.03f);
        scene.Frames(5);
        Assert.True(wheel.Skids.skiding);

        wheel.Slip(0.01f);
        scene.Frames(2);
        Assert.False(wheel.Skids.skiding);

        wheel.Slip(0.2f);
        scene.Frames(2);
        // The second skid makes a second copy while the first is still in the scene: ending a skid
        // does not remove its mark at once.
        Assert.Equal(2, wheel.Copies(SkidMarks.SKID_NAME));
    }

    /// <summary>
    /// The same slide runs on both grounds, so only the tag can make the difference. Both the
    /// cloned and the plain name are counted, so the result does not depend on how a copy is named,
    /// and the expected 0 shows that the template itself is not counted.
    /// </summary>
    [Theory]
    [InlineData("Road", 1)]
    [InlineData("Untagged", 0)]
    public void Road_dust_joins_a_skid_only_on_ground_tagged_road(string groundTag, int dust)
    {
        using var scene = new Scene(groundTag);
        var fx = GameObject.CreateTemplate("Road Dust");
        var wheel = new SlidingWheel(fx);
        wheel.Slip(0.3f);
        scene.Frames(3);
        Assert.Equal(dust, wheel.Copies("Road Dust(Clone)") + wheel.Copies("Road Dust"));
    }

    /// <summary>
    /// A missing template must leave skiding false. If the flag were set anyway, the slide would
    /// look already started, and supplying the template later in the same slide would have no
    /// effect.
    /// </summary>
    [Fact]
    public void Without_a_skid_template_a_slide_starts_nothing_and_is_tried_again()
    {
        using var scene = new Scene();
        var wheel = new SlidingWheel();
        wheel.Skids.skidMarkPrefab = null;
        wheel.Slip(0.3f);
        scene.Frames(3);
        Assert.False(wheel.Skids.skiding);

        wheel.Skids.skidMarkPrefab = wheel.Template;
        scene.Frames(1);
        Assert.True(wheel.Skids.skiding);
    }

    /// <summary>
    /// Builds a door whose 4 by 3 by 4 trigger surrounds the origin, and a tagged player waiting at
    /// z = -20, well outside it. The one-second clip turns the leaf to 90 degrees of yaw, so the
    /// leaf's angle shows how far the door has opened.
    /// </summary>
    private static (Door Door, Transform Leaf, BoxCollider Player) BuildDoor()
    {
        var doorObject = new GameObject("Door");
        var trigger = doorObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f, 3f, 4f);
        var leaf = new GameObject("Leaf").Transform;
        leaf.SetParent(doorObject.Transform, false);
        var anim = doorObject.AddComponent<Animation>();
        anim.target = leaf;
        anim.clip = new AnimationClip { Name = "DoorOpen", Length = 1f, ToEuler = new Vector3(0f, 90f, 0f) };
        var door = doorObject.AddComponent<Door>();

        var player = new GameObject("Player") { Tag = Tags.Player };
        player.Transform.Position = new Vector3(0f, 0f, -20f);
        var box = player.AddComponent<BoxCollider>();
        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        return (door, leaf, box);
    }

    /// <summary>
    /// Moves the player through its rigid body, then steps three frames so that the trigger can
    /// notice the change. Those frames also advance the door's clip, which is why the checks after
    /// a call allow a range.
    /// </summary>
    private static void Place(Scene scene, BoxCollider player, float z)
    {
        player.AttachedRigidbody!.Position = new Vector3(0f, 0f, z);
        scene.Frames(3);
    }

    private static float DoorAngle(Transform leaf) => Rotations.ToEuler(leaf.LocalRotation).Y;

    [Fact]
    public void A_door_left_half_open_closes_from_where_it_got_to()
    {
        using var scene = new Scene();
        var (door, leaf, player) = BuildDoor();
        scene.Frames(1);
        Assert.Equal("DoorOpen", door._animName);

        Place(scene, player, 0f);
        // With the three frames from Place this makes 27 frames of opening, which must leave the
        // one-second clip somewhere in its middle.
        scene.Frames(24);
        var state = door.anim!["DoorOpen"]!;
        var reached = state.NormalizedTime;
        Assert.InRange(reached, 0.3f, 0.7f);
        var angle = DoorAngle(leaf);

        Place(scene, player, -20f);
        // Closing plays the same clip backwards from the time it had reached. The narrow range
        // below that time would catch a jump to the end of the clip, and the lower bound of 1
        // degree a jump to the closed pose.
        Assert.True(state.Speed < 0f);
        Assert.InRange(state.NormalizedTime, reached - 0.1f, reached);
        Assert.InRange(DoorAngle(leaf), 1f, angle + 0.5f);

        scene.Frames(60);
        Assert.False(door.anim.IsPlaying);
        Assert.InRange(DoorAngle(leaf), -0.5f, 0.5f);
    }

    [Fact]
    public void A_door_that_finished_opening_closes_from_the_fully_open_pose()
    {
        using var scene = new Scene();
        var (door, leaf, player) = BuildDoor();
        Place(scene, player, 0f);
        scene.Frames(90);
        Assert.False(door.anim!.IsPlaying);
        // A clip that has run out reports time 0 while the leaf stays at 90 degrees. Closing
        // therefore cannot simply reverse from the current time, as in the half-open case, but has
        // to start again from the end of the clip.
        Assert.Equal(0f, door.anim["DoorOpen"]!.NormalizedTime);
        Assert.InRange(DoorAngle(leaf), 89.5f, 90.5f);

        Place(scene, player, -20f);
        Assert.InRange(door.anim["DoorOpen"]!.NormalizedTime, 0.9f, 1f);
        Assert.InRange(DoorAngle(leaf), 80f, 90.5f);
    }

    [Fact]
    public void The_shared_texture_scrolls_and_gets_its_offset_back_when_switched_off()
    {
        using var scene = new Scene();
        var water = new GameObject("Water");
        water.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        var material = new Material("Water");
        material.MainTextureOffset = new Vector2(0.25f, 0.5f);
        water.AddComponent<MeshRenderer>().SharedMaterial = material;
        var scroller = water.AddComponent<OffsetScroller>();
        scroller.scrollSpeed = 0.3f;

        scene.Frames(100);
        var offset = material.MainTextureOffset;
        Assert.Equal(0.25f, offset.X);
        // The vertical offset is game time times speed, wrapped to below 1: at 5 seconds, 1.5
        // becomes 0.5. It replaces the starting 0.5 and does not add to it, while the horizontal
        // 0.25 is left alone.
        var expected = Time.GameTime * 0.3f;
        Assert.Equal(expected - MathF.Floor(expected), offset.Y, 4);

        // The material is shared, so a scrolled offset would outlive the object. Switching the
        // object off has to put back both starting values.
        water.SetActive(false);
        Assert.Equal(new Vector2(0.25f, 0.5f), material.MainTextureOffset);
    }

    [Fact]
    public void A_debris_trigger_asks_only_the_player_for_debris()
    {
        using var scene = new Scene();
        var zone = new GameObject("Debris Zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4f, 4f, 4f);
        zone.AddComponent<ExplosionActuate>();
        // Only the player is wanted here. The door that comes with it stands at the origin too,
        // but plays no part in the checks.
        var (_, _, player) = BuildDoor();
        var debris = player.GameObject.AddComponent<DebrisCounter>();

        // The crate has a body and a collider and rests inside the zone like the player will, but
        // it lacks the player tag, so entering must not cause a call.
        var other = new GameObject("Crate").AddComponent<Rigidbody>();
        other.UseGravity = false;
        other.GameObject.AddComponent<BoxCollider>();
        other.Position = new Vector3(0f, 0f, 0f);
        scene.Frames(3);
        Assert.Equal(0, debris.Calls);

        Place(scene, player, 0f);
        Assert.Equal(1, debris.Calls);
        Assert.True(scene.LogLines.Contains(ExplosionActuate.COLLISION_LOG));
    }

    /// <summary>
    /// Sits on the player's object and counts requests. The method is found by its name, so
    /// renaming it would leave the count at 0.
    /// </summary>
    private sealed class DebrisCounter : Behaviour
    {
        public int Calls;

#pragma warning disable IDE0051 // Reached by the named message.
        private void PlayDebris() => Calls++;
#pragma warning restore IDE0051
    }
}
