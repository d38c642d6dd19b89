namespace Velorun.Race;

/// <summary>What the race tells the in-race display. The screen manager registers it in <see cref="RaceHooks.Hud"/>.</summary>
public interface IRaceHud
{
    /// <summary>The display is showing (a run is on screen).</summary>
    bool IsActive { get; }

    /// <summary>Seconds the player has raced in a multiplayer run.</summary>
    float TimeTrackMulti { get; }

    /// <summary>Starts the multiplayer race's stopwatch from zero, as the race starts.</summary>
    void RestartRaceStopwatch();

    void SetNitroBar(float fill);

    void SetSlowmoBar(float fill);

    void RefreshCoins(int coins);

    void ResetShownDistance();

    void IsInWrongLane(bool wrongLane);

    void SetPauseButtonUsable(bool usable);

    /// <summary>Shows the starting coins, speed, distance and time.</summary>
    void NowStartGame();

    /// <summary>Opens the results of a finished run.</summary>
    void GameOver();
}
