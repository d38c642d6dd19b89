namespace Velorun.Content;

/// <summary>A two-pole state-variable filter: low, band and high pass at once, tunable per sample.</summary>
internal struct StateVariableFilter
{
    private float low;
    private float band;

    public readonly float Low => low;

    public readonly float Band => band;

    public float High { get; private set; }

    /// <summary>The tuning coefficient of a cut-off; work it out once per block when the cut-off moves.</summary>
    public static float Coefficient(float cutoffHz, int rate) => 2f * MathF.Sin(MathF.PI * Math.Min(cutoffHz, rate * 0.16f) / rate);

    /// <summary>Runs one sample with a coefficient from <see cref="Coefficient"/> and damping 0..2 (low = sharper).</summary>
    public void Process(float input, float coefficient, float damping)
    {
        low += coefficient * band;
        High = input - low - damping * band;
        band += coefficient * High;
    }

    public void Process(float input, float cutoffHz, float damping, int rate) => Process(input, Coefficient(cutoffHz, rate), damping);
}
