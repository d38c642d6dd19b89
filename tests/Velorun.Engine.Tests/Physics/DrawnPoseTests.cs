using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;
using static Velorun.Engine.Tests.Physics.PhysicsFixture;

namespace Velorun.Engine.Tests.Physics;

public class DrawnPoseTests
{
    /// <summary>Writes down where a car and a part on it stand while the frame is drawn.</summary>
    private sealed class PoseRecorder(Transform car, Transform part) : IRenderer
    {
        public readonly List<Vector3> Car = new();
        public readonly List<Vector3> Part = new();

        public void Render()
        {
            Car.Add(car.Position);
            Part.Add(part.Position);
        }
    }

    /// <summary>What a following camera reads in LateUpdate, and the step poses the frame blends between.</summary>
    private sealed class Follower : Behaviour
    {
        public Rigidbody? Body;
        public readonly List<Vector3> Drawn = new();
        public readonly List<Vector3> StepFrom = new();
        public readonly List<Vector3> StepTo = new();
        private Vector3 lastPose;

        protected override void FixedUpdate() => lastPose = Body!.Position;

        protected override void LateUpdate()
        {
            Drawn.Add(Body!.DrawnPosition);
            StepFrom.Add(lastPose);
            StepTo.Add(Body.Position);
        }
    }

    /// <summary>Moves its car by hand once, in Update of the chosen frame, the way the game places a car.</summary>
    private sealed class Placer : Behaviour
    {
        public int AtFrame;
        public Action? Place;
        private int frame;

        protected override void Update()
        {
            if (++frame == AtFrame)
            {
                Place!();
            }
        }
    }

    private static (Rigidbody Car, Transform Part) CarWithPart(Vector3 velocity)
    {
        var car = Car("Car", Vector3.Zero, velocity);
        var part = new GameObject("Wheel");
        part.Transform.SetParent(car.Transform);
        part.Transform.LocalPosition = new Vector3(1f, 0f, 1.5f);
        return (car, part.Transform);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(50)]
    [InlineData(37)]
    public void At_steady_speed_a_car_is_drawn_between_its_last_two_steps_and_moves_the_same_distance_every_frame(int framesPerSecond)
    {
        using var s = new HeadlessScene();
        var (car, part) = CarWithPart(new Vector3(0f, 0f, 30f));
        var recorder = new PoseRecorder(car.Transform, part);
        s.Host.Renderer = recorder;
        var follower = car.GameObject.AddComponent<Follower>();
        follower.Body = car;
        var frame = 1.0 / framesPerSecond;

        s.Frames(framesPerSecond, frame);

        // From the first step on, every frame moves the car by speed × frame length: no frame stands still.
        var first = recorder.Car.FindIndex(p => p.Z > 0f);
        for (var i = first + 1; i < recorder.Car.Count; i++)
        {
            Assert.Equal(30f * (float)frame, recorder.Car[i].Z - recorder.Car[i - 1].Z, 3);
        }
        for (var i = first; i < recorder.Car.Count; i++)
        {
            Assert.InRange(recorder.Car[i].Z, follower.StepFrom[i].Z - 1e-4f, follower.StepTo[i].Z + 1e-4f);
            // What a camera reads in LateUpdate is what is drawn, and the car's parts go with it.
            Assert.Equal(recorder.Car[i].Z, follower.Drawn[i].Z, 4);
            Assert.Equal(recorder.Car[i] + new Vector3(1f, 0f, 1.5f), recorder.Part[i]);
        }
        // Outside drawing the game sees the physics pose.
        Assert.Equal(car.Position, car.Transform.Position);
        Assert.Equal(follower.StepTo[^1], car.Position);
    }

    public static TheoryData<string> Placements => new() { "position set", "transform moved", "dynamic MovePosition", "copy taken from a pool" };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_car_the_game_places_is_drawn_at_its_new_place_in_the_next_frame(string placement)
    {
        using var s = new HeadlessScene();
        var (car, part) = CarWithPart(new Vector3(0f, 0f, 30f));
        var recorder = new PoseRecorder(car.Transform, part);
        s.Host.Renderer = recorder;
        var target = new Vector3(0f, 0f, 500f);
        var placer = new GameObject("Placer").AddComponent<Placer>();
        placer.AtFrame = 20;
        placer.Place = placement switch
        {
            "position set" => () => car.Position = target,
            "transform moved" => () => car.Transform.Position = target,
            "dynamic MovePosition" => () => car.MovePosition(target),
            _ => () =>
            {
                car.GameObject.SetActive(false);
                car.Transform.Position = target;
                car.GameObject.SetActive(true);
            },
        };

        s.Frames(21);

        // Frame 20 places the car after its steps; it is drawn exactly there, with nothing blended from the old place.
        Assert.Equal(target, recorder.Car[19]);
        Assert.Equal(target + new Vector3(1f, 0f, 1.5f), recorder.Part[19]);
        // The next frame blends from the new place onwards.
        Assert.InRange(recorder.Car[20].Z, target.Z, target.Z + 30f * 0.02f * 2f);
        Assert.Equal(car.Position, car.Transform.Position);
    }

    [Fact]
    public void A_kinematic_car_moved_by_MovePosition_travels_and_is_drawn_blended_along_the_way()
    {
        using var s = new HeadlessScene();
        var (car, part) = CarWithPart(Vector3.Zero);
        car.IsKinematic = true;
        var recorder = new PoseRecorder(car.Transform, part);
        s.Host.Renderer = recorder;
        var placer = new GameObject("Placer").AddComponent<Placer>();
        placer.AtFrame = 2;
        placer.Place = () => car.MovePosition(new Vector3(0f, 0f, 1f));

        s.Frames(4);

        // The step that makes the move starts from the old place: the frame after it is drawn part of the way.
        Assert.Equal(new Vector3(0f, 0f, 1f), car.Position);
        Assert.Contains(recorder.Car, p => p.Z > 0.01f && p.Z < 0.99f);
    }

    [Fact]
    public void A_paused_clock_holds_the_drawn_pose_instead_of_jumping_back_a_step()
    {
        using var s = new HeadlessScene();
        var (car, part) = CarWithPart(new Vector3(0f, 0f, 30f));
        var recorder = new PoseRecorder(car.Transform, part);
        s.Host.Renderer = recorder;
        s.Frames(10);
        var before = recorder.Car[^1];

        Time.TimeScale = 0f;
        s.Frames(3);

        Assert.All(recorder.Car.Skip(10), p => Assert.Equal(before, p));
    }
}
