using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public sealed class FakeHud : IRaceHud
{
    public bool Active;
    public float NitroBar;
    public float SlowmoBar;
    public int Coins;
    public int GameOvers;
    public int StopwatchRestarts;
    /// <summary>
    /// A list rather than a flag, so a test can tell one report from several and see their order.
    /// </summary>
    public readonly List<bool> WrongLane = new();

    public bool IsActive => Active;
    public float TimeTrackMulti { get; set; }
    public void RestartRaceStopwatch() => StopwatchRestarts++;
    public void SetNitroBar(float fill) => NitroBar = fill;
    public void SetSlowmoBar(float fill) => SlowmoBar = fill;
    /// <summary>
    /// Keeps the last figure shown, not a sum.
    /// </summary>
    public void RefreshCoins(int coins) => Coins = coins;
    public void ResetShownDistance() { }
    public void IsInWrongLane(bool wrongLane) => WrongLane.Add(wrongLane);
    public void SetPauseButtonUsable(bool usable) { }
    public void NowStartGame() { }
    public void GameOver() => GameOvers++;
}

public sealed class FakeSounds : IRaceSounds
{
    public int EndingTimeSounds;
    public int BonusSounds;
    /// <summary>
    /// Stands for music that is playing: starting it sets the flag, resetting clears it, and
    /// PlayOffGameMusic leaves it as it is.
    /// </summary>
    public bool InGameMusic;
    public AudioClip? PickupBackwash => null;
    public bool IsInGameMusicPlaying => InGameMusic;
    public void PlayInGameMusic() => InGameMusic = true;
    public void ResetIngameMusic() => InGameMusic = false;
    public void PlayOffGameMusic() { }
    public void PlayEndingTimeSound() => EndingTimeSounds++;
    public readonly List<bool> SlowMotionCues = new();
    public void PlaySlowMotion(bool entering) => SlowMotionCues.Add(entering);
    public void StopEndingTimeSound() { }
    public void PlayBonusCollected(IBonusCollected bonus) => BonusSounds++;
    public void PlayBackFromBoost() { }
    public void PlayClick() { }
    public void PlaySource(AudioSource source) { }
    public void UpdateDeviceMusicPlaying() { }
}

public sealed class FakeSpawner : IRaceSpawner
{
    public int Placed;
    public int Starts;
    /// <summary>
    /// Adds up the vehicles asked for over the calls; distance and spacing are ignored and nothing
    /// is put on the road.
    /// </summary>
    public void SpawnTrafficRandomly(float fromDistance, int count, float spacing) => Placed += count;
    public void RaceStarted() => Starts++;
}

public sealed class Coin : IBonusCollected
{
    public bool IsCoin { get; init; } = true;
    public int CoinsToGain { get; init; } = 1;
}

/// <summary>
/// Plays both the match and the rival in it, so Rival is never null here.
/// </summary>
public sealed class FakeMultiplayer : IRaceMultiplayer, IRaceRival
{
    public float BetDistance { get; init; } = 2f;
    public bool Reached { get; init; }
    public float TimeSpent { get; init; }

    /// <summary>The time a rival still on the road is on course for.</summary>
    public float OnCourseFor { get; init; }
    /// <summary>
    /// The finish line passed in has no influence: a rival that has arrived answers TimeSpent, one
    /// still driving answers OnCourseFor.
    /// </summary>
    public float FinishTime(float finishZ) => Reached ? TimeSpent : OnCourseFor;
    public GameObject GameObject { get; } = new("Rival");
    public IRaceRival? Rival => this;
    public int Activations;
    public (float Player1, float Player2) Times;
    public void ActivateRival() => Activations++;
    public void SetReachedTimes(float player1, float player2) => Times = (player1, player2);
}
