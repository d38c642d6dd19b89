namespace Velorun.Cameras;

/// <summary>
/// The extra degrees of field of view that speed and nitro add, eased toward their goal: quickly out as the car
/// surges, more slowly back. Stepped by the game clock, so it holds still while the game is paused.
/// </summary>
public sealed class SpeedFieldOfView
{
    /// <summary>Seconds for about two thirds of a widening.</summary>
    public float easeInTime = 0.35f;

    /// <summary>Seconds for about two thirds of a narrowing.</summary>
    public float easeOutTime = 0.8f;

    public float Extra { get; private set; }

    public float Step(float goal, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return Extra;
        }
        var time = goal > Extra ? easeInTime : easeOutTime;
        Extra += (goal - Extra) * (1f - MathF.Exp(-deltaTime / MathF.Max(time, 1e-4f)));
        return Extra;
    }

    public void Reset() => Extra = 0f;
}
