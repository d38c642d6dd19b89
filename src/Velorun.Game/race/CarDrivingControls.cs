namespace Velorun.Race;

/// <summary>The driving controls straight on the run and its car, for races shown without the in-race display.</summary>
public sealed class CarDrivingControls : IDrivingControls
{
    public static readonly CarDrivingControls Shared = new();

    public void OnLeftPointer(bool down) => GamePlay.Instance?.player?.OnLeftInput(down);

    public void OnRightPointer(bool down) => GamePlay.Instance?.player?.OnRightInput(down);

    public void OnUpPointer(bool down) => GamePlay.Instance?.player?.OnUpInput(down);

    public void OnDownPointer(bool down) => GamePlay.Instance?.player?.OnDownInput(down);

    // Made by the run as its next step begins.
    public void TriggerNitro(bool nitroRun) => RaceTape.Press(nitroRun ? TapeEvent.NitroOn : TapeEvent.NitroOff);

    public void TriggerSlowMo() => RaceTape.Press(TapeEvent.SlowMo);
}
