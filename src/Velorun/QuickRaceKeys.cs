using Velorun.Engine;
using Velorun.Race;

namespace Velorun;

/// <summary>
/// Keyboard driving for a quick race while the in-race display, which owns the game's controls, is absent:
/// arrows or A/D change lane, up/down or W/S throttle and brake, space fires the nitro, shift the slow motion.
/// </summary>
public sealed class QuickRaceKeys : Behaviour
{
    protected override void Update()
    {
        // Once the in-race display is in the scene, its controls drive the car.
        if (RaceHooks.Hud is not null)
        {
            return;
        }
        var run = GamePlay.Instance;
        var car = run?.player;
        if (run is null || !car.IsAlive())
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
        {
            car.OnLeftInput(true);
        }
        if (Input.GetKeyUp(KeyCode.LeftArrow) || Input.GetKeyUp(KeyCode.A))
        {
            car.OnLeftInput(false);
        }
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
        {
            car.OnRightInput(true);
        }
        if (Input.GetKeyUp(KeyCode.RightArrow) || Input.GetKeyUp(KeyCode.D))
        {
            car.OnRightInput(false);
        }
        car.OnUpInput(Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W));
        car.OnDownInput(Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S));
        var nitro = Input.GetKey(KeyCode.Space);
        if (nitro != run.NitroButtonPressed)
        {
            run.NitroButtonPressed = nitro;
        }
        if (Input.GetKeyDown(KeyCode.LeftShift) || Input.GetKeyDown(KeyCode.RightShift))
        {
            run.slowmoed = !run.slowmoed;
        }
    }
}
