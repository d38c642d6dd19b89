using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// Simple CPU particles: emitted at a rate and in bursts from a cone along the object's forward, moving with their
/// start speed and gravity, shrinking or growing to <see cref="EndSize"/> and tinting to <see cref="EndColor"/>
/// over their life. Particles live in a pool sized once to <see cref="MaxParticles"/>; the render world steps them
/// every frame, headless too.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;

    public bool Loop = true;

    /// <summary>
    /// Starts playing whenever its object becomes active, at the next step, so settings made right after adding the
    /// component still count; any Play, Stop or Clear before then takes over.
    /// </summary>
    public bool PlayOnAwake = true;

    public float StartLifetime = 5f;

    public float StartSpeed = 5f;

    public float StartSize = 1f;

    public Color StartColor = Color.White;

    /// <summary>Random spread of lifetime, speed and size: each varies by up to this fraction either way.</summary>
    public float StartVariation;

    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSize = 1f;

    /// <summary>Colour at the end of life as a multiple of the start colour (alpha 0 fades out).</summary>
    public Color EndColor = Color.White;

    /// <summary>Multiple of 9.81 m/s² pulling down.</summary>
    public float GravityModifier;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    public List<ParticleBurst> Bursts = new();

    public int MaxParticles = 1000;

    /// <summary>Half-angle in degrees of the emission cone around the object's forward.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Radius of the disc particles start on.</summary>
    public float ShapeRadius = 0.5f;

    /// <summary>Particles stay where they were emitted when the object moves (smoke, sparks); otherwise they follow it.</summary>
    public bool WorldSpace = true;

    /// <summary>Steps with real time, ignoring the time scale (effects during slow motion menus).</summary>
    public bool UseUnscaledTime;

    /// <summary>
    /// Texture and tint for drawing; null draws soft round dots. A float "_Additive" above 0 adds light instead of
    /// covering (flames, sparks).
    /// </summary>
    public Material? Material;

    public const string AdditiveProperty = "_Additive";

    public int SortingOrder;

    private static readonly Random Cosmetic = new(7);
    private static readonly List<ParticleSystem> Family = new();

    [NonSerialized]
    private Particle[]? particles;

    [NonSerialized]
    private RenderWorld? world;

    private int count;
    private bool autoPlayPending;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    private float emitDebt;

    public bool IsPlaying => playing;

    public int ParticleCount => count;

    /// <summary>The live particles are the first <see cref="ParticleCount"/> entries.</summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    public void Play(bool withChildren = true)
    {
        ForFamily(withChildren, PlayOne);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForFamily(withChildren, clear ? StopAndClearOne : StopOne);
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true)
    {
        ForFamily(withChildren, ClearOne);
    }

    /// <summary>Emits <paramref name="n"/> particles now.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        for (var i = 0; i < n && count < particles!.Length; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (PlayOnAwake)
            {
                PlayOne(this);
            }
        }
        if (dt <= 0f || (!playing && count == 0))
        {
            return;
        }
        if (emitting)
        {
            Emit(dt);
        }
        Age(dt);
        if (!emitting && count == 0)
        {
            playing = false;
        }
    }

    // Copies come from pools filled ahead of the race: their particles are sized now rather than on first play.
    // The original's live particles stay with it.
    internal override void OnCopied(Component original)
    {
        count = 0;
        EnsurePool();
    }

    protected override void OnEnable()
    {
        world = RenderWorld.Current;
        world?.Add(this);
        autoPlayPending = PlayOnAwake;
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }

    private void Emit(float dt)
    {
        var duration = Math.Max(1e-3f, Duration);
        var from = cycleTime;
        var to = cycleTime + dt;
        var emitTime = dt;
        if (to >= duration && !Loop)
        {
            emitTime = duration - from;
            to = duration;
            emitting = false;
        }
        EmitBursts(from, Math.Min(to, duration));
        if (to >= duration && Loop)
        {
            to -= duration * MathF.Floor(to / duration);
            EmitBursts(0f, to);
        }
        cycleTime = to;
        emitDebt += EmissionRate * emitTime;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
    }

    // Bursts in [from, to), so a burst at 0 fires on the first step.
    private void EmitBursts(float from, float to)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time >= from && b.Time < to)
            {
                Emit(b.Count);
            }
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        var p = particles;
        if (p is null)
        {
            return;
        }
        for (var i = count - 1; i >= 0; i--)
        {
            ref var q = ref p[i];
            q.Age += dt;
            if (q.Age >= q.Lifetime)
            {
                p[i] = p[count - 1];
                count--;
                continue;
            }
            q.Velocity += fall;
            q.Position += q.Velocity * dt;
        }
    }

    // Not "Spawn": a private method of that name would answer the "Spawn" message sent to the effect's object.
    private void EmitOne()
    {
        var angle = ShapeAngle * (MathF.PI / 180f) * Random01();
        var around = MathF.Tau * Random01();
        var radius = ShapeRadius * MathF.Sqrt(Random01());
        var radial = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
        var dir = Vector3.UnitZ * MathF.Cos(angle) + radial * MathF.Sin(angle);
        var pos = radial * radius;
        var speed = StartSpeed * Vary();
        var velocity = dir * speed;
        if (WorldSpace)
        {
            var t = Transform;
            var rot = t.Rotation;
            pos = t.Position + Vector3.Transform(pos, rot);
            velocity = Vector3.Transform(velocity, rot);
        }
        particles![count++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            StartColor = StartColor,
            StartSize = StartSize * Vary(),
            Age = 0f,
            Lifetime = Math.Max(1e-3f, StartLifetime * Vary()),
        };
    }

    /// <summary>A particle's colour now.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(p.StartColor, p.StartColor * EndColor, p.Progress);

    /// <summary>A particle's size now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSize - 1f) * p.Progress);

    private float Vary() => StartVariation <= 0f ? 1f : 1f + StartVariation * (Random01() * 2f - 1f);

    private static float Random01() => (float)Cosmetic.NextDouble();

    private void EnsurePool()
    {
        var size = Math.Max(1, MaxParticles);
        if (particles is null || particles.Length != size)
        {
            var old = particles;
            particles = new Particle[size];
            if (old is not null)
            {
                count = Math.Min(count, size);
                Array.Copy(old, particles, count);
            }
        }
    }

    private static void PlayOne(ParticleSystem ps)
    {
        ps.autoPlayPending = false;
        if (ps.emitting)
        {
            return;
        }
        ps.EnsurePool();
        ps.playing = true;
        ps.emitting = true;
        ps.cycleTime = 0f;
        ps.emitDebt = 0f;
    }

    private static void StopOne(ParticleSystem ps)
    {
        ps.autoPlayPending = false;
        ps.emitting = false;
        ps.playing = ps.count > 0;
    }

    private static void StopAndClearOne(ParticleSystem ps)
    {
        ps.autoPlayPending = false;
        ps.emitting = false;
        ps.playing = false;
        ps.count = 0;
    }

    private static void ClearOne(ParticleSystem ps)
    {
        ps.count = 0;
        ps.playing = ps.emitting;
    }

    private void ForFamily(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        Family.Clear();
        GameObject.GetComponentsInChildren(Family, true);
        for (var i = 0; i < Family.Count; i++)
        {
            action(Family[i]);
        }
        Family.Clear();
    }
}
