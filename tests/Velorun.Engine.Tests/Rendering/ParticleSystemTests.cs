/*
 * Runs particle systems in a HeadlessScene and checks how many particles live, where they go and
 * when playing ends. Time moves only through Frames, at 60 frames a second, so the counts below
 * follow from frame numbers. MakeSystem supplies the common setup, and each test changes what it
 * needs before calling Play.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// With a rate of 0 the burst of 10 at the start of a cycle is the only source of particles, so
    /// counts are exact. Particles live 0.25 s in a cycle of 0.5 s, which leaves time when the
    /// system plays but is empty.
    /// </summary>
    private static ParticleSystem MakeSystem(bool loop)
    {
        var go = new GameObject("sparks");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = loop;
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.25f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        return ps;
    }

    [Fact]
    public void A_one_shot_burst_plays_for_its_duration_and_stops_when_its_particles_die()
    {
        using var s = new HeadlessScene();
        var ps = MakeSystem(loop: false);
        Assert.False(ps.IsPlaying);
        ps.Play();
        s.Frames(1);
        Assert.Equal(10, ps.ParticleCount);
        s.Frames(18); // 0.3 s: the burst has died, the cycle runs on
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // 34 frames have now run, about 0.57 s, so the cycle is over.
        s.Frames(15); // past 0.5 s
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle()
    {
        using var s = new HeadlessScene();
        var ps = MakeSystem(loop: true);
        // Particles outlive the test, so the count adds up the bursts: three of 10 make 30.
        ps.StartLifetime = 10f;
        ps.Play();
        s.Frames(61); // just over two cycles: bursts at 0, 0.5 and 1.0 s
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    /// <summary>
    /// Play, Stop and Clear on the parent also reach the child. After Stop the child still counts
    /// as playing until its particles die, and 20 frames (0.33 s) outlast their 0.25 s; Clear
    /// empties both at once but leaves the parent playing.
    /// </summary>
    [Fact]
    public void Stop_lets_particles_finish_and_clear_removes_them_at_once()
    {
        using var s = new HeadlessScene();
        var parent = MakeSystem(loop: true);
        var child = MakeSystem(loop: true);
        child.Transform.SetParent(parent.Transform);
        parent.Play();
        s.Frames(1);
        Assert.Equal(10, child.ParticleCount);

        parent.Stop();
        Assert.True(child.IsPlaying);
        s.Frames(20);
        Assert.False(child.IsPlaying);

        parent.Play();
        s.Frames(1);
        parent.Clear();
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(parent.IsPlaying);
    }

    [Fact]
    public void Particles_move_with_their_speed_and_fall_with_gravity_from_a_fixed_pool()
    {
        using var s = new HeadlessScene();
        var ps = MakeSystem(loop: true);
        // Without angle or radius the particles leave along one line, so the distance is speed
        // times time: 10 for 0.5 s is about 5 along Z.
        ps.ShapeAngle = 0f;
        ps.ShapeRadius = 0f;
        ps.StartSpeed = 10f;
        ps.StartLifetime = 5f;
        ps.GravityModifier = 1f;
        // The burst asks for 10, so the limit must cut it to 4.
        ps.MaxParticles = 4;
        ps.Transform.Position = new Vector3(0, 5, 0);
        ps.Play();
        s.Frames(30);

        Assert.Equal(4, ps.ParticleCount);
        var p = ps.Particles[0];
        Assert.Equal(0f, p.Position.X, 3f);
        Assert.InRange(p.Position.Z, 4.5f, 5.5f);
        Assert.True(p.Position.Y < 5f);
    }

    [Fact]
    public void Play_on_awake_starts_a_system_when_its_object_is_switched_on()
    {
        using var s = new HeadlessScene();
        var go = new GameObject("smoke");
        // The object is switched off before the component is added, so the start has to wait until
        // SetActive(true).
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        Assert.False(ps.IsPlaying);
        go.SetActive(true);
        s.Frames(6);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 1, 2);

        go.SetActive(false);
        go.SetActive(true);
        // Stopping right after the object is switched on again must win over the automatic start,
        // also once a frame has run.
        ps.Stop(clear: true);
        s.Frames(1);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// Instantiate copies the settings, including the burst, but not the live particles. The
    /// original must keep its 10 while the copy starts with none.
    /// </summary>
    [Fact]
    public void A_copy_of_a_burning_effect_starts_without_its_particles_and_plays_its_own()
    {
        using var s = new HeadlessScene();
        var ps = MakeSystem(loop: false);
        ps.StartLifetime = 10f;
        ps.Play();
        s.Frames(1);

        var copy = EngineObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;

        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(0, copy.ParticleCount);
        Assert.True(copy.Particles.IsEmpty);
        // The copy is stopped and emptied first, so the 10 particles counted below come from its
        // own Play.
        copy.Stop(clear: true);
        copy.Play();
        s.Frames(1);
        Assert.Equal(10, copy.ParticleCount);
    }
}
