namespace Velorun.Race;

/// <summary>
/// A charge a power spends while it is on and earns back while it is off (the nitro's, the slow motion's): a share
/// from <see cref="SPENT"/> (just used up: a moment of refilling before it counts) to 1.
/// </summary>
public sealed class Charge(float drainPerSecond, float refillPerSecond)
{
    public const float SPENT = -0.1f;

    public float drainPerSecond = drainPerSecond;
    public float refillPerSecond = refillPerSecond;

    public float Ratio { get; private set; } = SPENT;

    /// <summary>The share as its bar shows it, 0 to 1.</summary>
    public float Shown => Math.Clamp(Ratio, 0f, 1f);

    /// <summary>Sets the share, kept between spent and full.</summary>
    public void Set(float value) => Ratio = Math.Clamp(value, SPENT, 1f);

    /// <summary>
    /// Whether <paramref name="dt"/> seconds move the share, and where to: earned back while the power is off, spent
    /// while it is on; a charge spent below empty stays where it is until the power goes off.
    /// </summary>
    public bool Moves(bool on, float dt, out float next)
    {
        next = !on ? Ratio + dt * refillPerSecond : Ratio - dt * drainPerSecond;
        return !on || Ratio >= 0f;
    }
}
