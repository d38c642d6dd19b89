/*
 * Builds the race's effect templates in code. Each public method asks Effect for an object
 * carrying a configured particle system and a pool type, then fills in that system's numbers.
 * Configure applies the settings the systems share, and SparkBurst holds the one spark recipe
 * behind both Sparks and ContactFlash, which differ in their particle counts.
 */
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Content;

/// <summary>The pooled effects as particle systems: smoke, sparks, the contact flash (with its sparks) and the coin burst.</summary>
public static class EffectBuilder
{
    /// <summary>
    /// One material instance serves each system that passes through Configure, so changing it
    /// changes these effects together.
    /// </summary>
    public static readonly Material Particles = new("Particles") { Color = Color.White, Unlit = true, Transparent = true, DoubleSided = true };

    public static GameObject Smoke()
    {
        var smoke = Effect("Smoke", ObjectsPool.ObjectType.Smoke, out var ps);
        ps.Duration = 1.5f;
        ps.StartLifetime = 1.3f;
        ps.StartSpeed = 1.5f;
        ps.StartSize = 0.7f;
        ps.EndSize = 2.6f;
        ps.StartColor = new Color(0.35f, 0.35f, 0.37f, 0.7f);
        ps.EndColor = new Color(0.6f, 0.6f, 0.62f, 0f);
        ps.GravityModifier = -0.08f;
        ps.EmissionRate = 28f;
        ps.ShapeAngle = 20f;
        ps.ShapeRadius = 0.4f;
        // At 28 puffs a second living 1.3 s, about 36 exist at once, and a whole 1.5 s run emits
        // 42, so the cap of 60 does not cut the smoke short.
        ps.MaxParticles = 60;
        return smoke;
    }

    public static GameObject Sparks()
    {
        var sparks = Effect("Sparks", ObjectsPool.ObjectType.Sparks, out var ps);
        SparkBurst(ps, 36);
        return sparks;
    }

    /// <summary>A white-hot flash at the point of contact with a shower of sparks.</summary>
    public static GameObject ContactFlash()
    {
        var flash = Effect("ContactFlash", ObjectsPool.ObjectType.SideCollision, out var ps);
        ps.Duration = 0.35f;
        ps.StartLifetime = 0.18f;
        ps.StartSpeed = 0.3f;
        ps.StartSize = 1.5f;
        ps.EndSize = 2.8f;
        ps.StartColor = new Color(1f, 0.97f, 0.8f, 1f);
        ps.EndColor = new Color(1f, 0.6f, 0.15f, 0f);
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        ps.MaxParticles = 4;
        var sparks = GameObject.CreateTemplate("Sparks");
        sparks.Transform.SetParent(flash.Transform, false);
        // The child goes through Configure but not Effect, so the root alone carries an
        // EffectActivity and its pool type: flash and sparks travel through the pool as one
        // object.
        SparkBurst(Configure(sparks.AddComponent<ParticleSystem>()), 44);
        return flash;
    }

    /// <summary>Gold glints thrown up where a coin was picked.</summary>
    public static GameObject CoinBurst()
    {
        var burst = Effect("CoinBurst", ObjectsPool.ObjectType.PickupCoins, out var ps);
        ps.Duration = 0.6f;
        ps.StartLifetime = 0.55f;
        ps.StartSpeed = 6f;
        ps.StartSize = 0.35f;
        ps.EndSize = 0.05f;
        ps.StartColor = new Color(1f, 0.86f, 0.25f, 1f);
        ps.EndColor = new Color(1f, 0.98f, 0.7f, 0f);
        ps.GravityModifier = 1.2f;
        ps.EmissionRate = 0f;
        ps.ShapeAngle = 60f;
        ps.ShapeRadius = 0.3f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.MaxParticles = 30;
        ps.WorldSpace = false;
        return burst;
    }

    private static GameObject Effect(string name, ObjectsPool.ObjectType type, out ParticleSystem ps)
    {
        var effect = GameObject.CreateTemplate(name);
        effect.Layer = LayerMask.TransparentFX;
        ps = Configure(effect.AddComponent<ParticleSystem>());
        effect.AddComponent<EffectActivity>().effectType = type;
        return effect;
    }

    private static ParticleSystem Configure(ParticleSystem ps)
    {
        ps.Loop = false;
        ps.PlayOnAwake = false;
        ps.Material = Particles;
        return ps;
    }

    private static void SparkBurst(ParticleSystem ps, int count)
    {
        ps.Duration = 0.4f;
        ps.StartLifetime = 0.45f;
        ps.StartSpeed = 11f;
        ps.StartVariation = 0.5f;
        ps.StartSize = 0.24f;
        ps.EndSize = 0.04f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f, 1f);
        ps.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        ps.GravityModifier = 1.5f;
        ps.EmissionRate = 0f;
        ps.ShapeAngle = 75f;
        ps.ShapeRadius = 0.2f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        // With the emission rate at zero, the particles come from the single burst at time 0. The
        // cap follows the count (36 gives 40, 44 gives 48), so the whole burst fits.
        ps.MaxParticles = count + 4;
    }
}
