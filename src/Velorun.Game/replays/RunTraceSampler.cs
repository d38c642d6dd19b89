using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Replays;

/// <summary>Feeds <see cref="RunTrace.Current"/> on every physics step of a run that is on (not the car rolling on behind its results).</summary>
public sealed class RunTraceSampler : Behaviour
{
    protected override void FixedUpdate()
    {
        if (GamePlay.Instance is not { GameState: GamePlay.GameplayStates.Racing, GamePlayStarted: true } run || run.player is not { } car || !car.IsAlive())
        {
            return;
        }
        RunTrace.Current.Step(car.Distance, MathF.Max(0f, car.Speed) * PlayerMovement.MS_TO_KMH, RunStatistics.TrafficHits, run.nearMissCount,
            run.CoinsCollected, RunStatistics.Resurrections, car.NitroActive);
    }
}
