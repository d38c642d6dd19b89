using System.Numerics;

namespace Velorun.Engine;

/// <summary>
/// The game's seeded random stream. Integer ranges exclude their maximum, float ranges include both ends.
/// One stream drives gameplay so a run can be reproduced; <see cref="Cosmetic"/> serves particles and shake.
/// </summary>
public sealed class GameRandom
{
    private ulong state;

    public GameRandom(int seed) => InitState(seed);

    /// <summary>The gameplay stream.</summary>
    public static GameRandom Shared { get; } = new(Environment.TickCount);

    /// <summary>A second stream for looks only, so effects never change a run.</summary>
    public static GameRandom Cosmetic { get; } = new(Environment.TickCount ^ 0x5EED);

    public void InitState(int seed)
    {
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        if (state == 0)
        {
            state = 1;
        }
        NextULong();
    }

    /// <summary>Reseeds the gameplay stream.</summary>
    public static void Seed(int seed) => Shared.InitState(seed);

    private ulong NextULong()
    {
        // xorshift64*
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>An integer in [min, max); min when max ≤ min.</summary>
    public int NextInt(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float NextFloat(float min, float max) => min + (max - min) * NextValue();

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float NextValue() => (NextULong() >> 40) / (float)((1 << 24) - 1);

    /// <summary>An integer in [min, max) from the gameplay stream.</summary>
    public static int Range(int min, int max) => Shared.NextInt(min, max);

    /// <summary>A float in [min, max] from the gameplay stream.</summary>
    public static float Range(float min, float max) => Shared.NextFloat(min, max);

    /// <summary>A float in [0, 1] from the gameplay stream.</summary>
    public static float Value => Shared.NextValue();
}
