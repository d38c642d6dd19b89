using Velorun.Engine;

namespace Velorun.Race;

/// <summary>Throws a burst of debris from the car when a debris trigger asks for it ("PlayDebris").</summary>
public class CarDebris : Behaviour
{
    public ParticleSystem? debris;
    public int count = 40;

#pragma warning disable IDE0051 // Reached by the named message.
    private void PlayDebris() => debris?.Emit(count);
#pragma warning restore IDE0051
}
