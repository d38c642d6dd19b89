using Velorun.Engine;

namespace Velorun.Race;

/// <summary>The multiplayer race's side: the opponent and its result. Registered in <see cref="RaceHooks.Multiplayer"/>.</summary>
public interface IRaceMultiplayer
{
    /// <summary>Kilometres of the chosen bet's race.</summary>
    float BetDistance { get; }

    /// <summary>Puts the opponent's car on the road (through the spawner, with the opponent's car and avatar).</summary>
    void ActivateRival();

    /// <summary>The rival in the race; null when there is none.</summary>
    IRaceRival? Rival { get; }

    /// <summary>Sets the reached times shown on the multiplayer result.</summary>
    void SetReachedTimes(float player1, float player2);
}
