namespace Velorun.Content;

/// <summary>A seeded white-noise stream (xorshift), so every build makes the same sounds.</summary>
internal struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next sample, -1..1.</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>Next value, 0..1.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;

    public int Range(int min, int maxExclusive) => min + (int)(NextUnit() * 0.99999f * (maxExclusive - min));
}
