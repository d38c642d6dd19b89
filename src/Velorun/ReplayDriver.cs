using Velorun.Content;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun;

/// <summary>
/// Makes a replay's presses on the frames they were made, through the controls and the results' offer a player
/// uses; the driving of each step the car takes from the tape itself.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    protected override void Update()
    {
        if (RaceTape.Playback is not { } playback)
        {
            return;
        }
        while (playback.NextPress(out var press))
        {
            var controls = RaceHooks.Hud as IDrivingControls ?? CarDrivingControls.Shared;
            var results = GameScenes.Main?.Screens.Results;
            switch (press)
            {
                case TapeEvent.NitroOn: controls.TriggerNitro(true); break;
                case TapeEvent.NitroOff: controls.TriggerNitro(false); break;
                case TapeEvent.SlowMo: controls.TriggerSlowMo(); break;
                case TapeEvent.Continue: results?.OnClickAgainstCoins(); break;
                case TapeEvent.DontContinue: results?.DontContinue(); break;
            }
        }
    }
}
