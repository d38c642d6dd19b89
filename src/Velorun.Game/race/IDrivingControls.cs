namespace Velorun.Race;

/// <summary>The driving controls a player presses: lanes, throttle, brake, nitro and slow motion.</summary>
public interface IDrivingControls
{
    void OnLeftPointer(bool down);

    void OnRightPointer(bool down);

    void OnUpPointer(bool down);

    void OnDownPointer(bool down);

    void TriggerNitro(bool nitroRun);

    void TriggerSlowMo();
}
