/*
 * Measures the time and memory of a physics step under steady traffic. Run builds the cars, coins
 * and scenery, steps the host unmeasured, then times the measured steps. During them the engine
 * calls the Driver and Coin behaviours, which keep the bodies moving and send them back to the
 * start, while the drivers count contacts and probe hits for the printed line. The exit code is 1
 * if the calling thread allocated any byte in the measured steps.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Bench;

/// <summary>
/// A busy road: 30 cars in five lanes that probe ahead every step and are sent back when they run off the end
/// (so they keep meeting), 20 coins drifting through them as triggers and sent back too, and 300 scenery boxes.
/// </summary>
public static class PhysicsBench
{
    private sealed class Driver : Behaviour
    {
        public Rigidbody body = null!;
        public float speed;
        public int hits;
        public int probes;

        protected override void FixedUpdate()
        {
            var p = body.Position;
            if (p.Z > 600f)
            {
                body.Position = new Vector3(p.X, p.Y, 0f);
            }
            // Set anew each step, so a car slowed or pushed aside by a collision drives straight
            // on at its own speed.
            body.Velocity = new Vector3(0f, 0f, speed);
            // The ray starts one unit above the body's position, a height within the car's own box
            // (0 to 1.5), so a hit at distance zero is not counted.
            if (Physics.Raycast(p + Vector3.UnitY, Vector3.UnitZ, out var hit, 30f, Physics.DefaultRaycastLayers) && hit.Distance > 0f)
            {
                probes++;
            }
        }

        protected override void OnCollisionEnter(Collision collision) => hits++;

        protected override void OnTriggerEnter(Collider other) => hits++;
    }

    private sealed class Coin : Behaviour
    {
        public Rigidbody body = null!;

        protected override void FixedUpdate()
        {
            var p = body.Position;
            if (p.Z > 600f)
            {
                body.Position = new Vector3(p.X, p.Y, 0f);
            }
        }
    }

    public static int Run(string[] args)
    {
        var clock = new ManualClock();
        using var host = new GameHost(clock);
        var drivers = new List<Driver>();
        for (var i = 0; i < 30; i++)
        {
            var go = new GameObject("car" + i);
            // Five lanes from -6.75 to 6.75, in rows 20 apart: car 7 stands in the middle lane at
            // Z = 20.
            go.Transform.Position = new Vector3(-6.75f + 3.375f * (i % 5), 0f, 20f * (i / 5));
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1200f;
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 1.5f, 4f);
            box.Center = new Vector3(0f, 0.75f, 0f);
            var driver = go.AddComponent<Driver>();
            driver.body = rb;
            // Lanes run at 30, 37, 44, 51 and 58 units per second.
            driver.speed = 30f + 7f * (i % 5);
            drivers.Add(driver);
        }
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("coin" + i) { Layer = LayerMask.Bonus };
            go.Transform.Position = new Vector3(-6.75f + 3.375f * (i % 5), 1f, 30f * i);
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Slower than every lane of cars, so cars keep overtaking the coins and setting off
            // their triggers. Coin never renews this velocity.
            rb.Velocity = new Vector3(0f, 0f, 20f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            go.AddComponent<Coin>().body = rb;
        }
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("scenery" + i) { Layer = LayerMask.Scenery };
            // Pairs on both sides, 4 apart, from Z = 0 to 596. Their inner faces lie at 11.5,
            // clear of the outer lanes' cars, which reach 7.75.
            go.Transform.Position = new Vector3(i % 2 == 0 ? -12f : 12f, 1f, 4f * (i / 2));
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 3.8f);
        }

        // Long enough for the JIT to settle on its optimised code.
        host.StepFrames(3000, 0.02);
        const int steps = 5000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        // At 0.02 s a step this is 100 s of driving, enough for an unhindered car of the slowest
        // lane to cover the 600 units five times.
        host.StepFrames(steps, 0.02);
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var hits = 0;
        var probes = 0;
        foreach (var d in drivers)
        {
            hits += d.hits;
            probes += d.probes;
        }
        Console.WriteLine("physics: " + steps + " steps, 30 cars, 20 coins, 300 boxes, " + hits + " reports, " + probes + " probe hits, "
            + (bytes / (double)steps).ToString("0.###") + " bytes/step, " + (elapsed.TotalMilliseconds * 1000 / steps).ToString("0.0") + " us/step");
        return bytes == 0 ? 0 : 1;
    }
}
