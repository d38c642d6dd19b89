using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The keyboard and the gamepad as driving controls: the arrows, W/A/S/D, the d-pad and the stick steer, push and
/// brake, Space and Shift (or the gamepad's buttons) fire nitro and slow motion, all through the same
/// <see cref="IDrivingControls"/> the on-screen buttons press.
/// </summary>
public sealed class KeyboardDriving
{
    private int stickPedal;

    /// <summary>Presses this frame's keys into <paramref name="controls"/>; the slow-motion key only where the race offers it.</summary>
    public void Read(IDrivingControls controls, bool slowMotion)
    {
        if (Down(KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft))
        {
            controls.OnLeftPointer(true);
        }
        if (Up(KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft))
        {
            controls.OnLeftPointer(false);
        }
        if (Down(KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight))
        {
            controls.OnRightPointer(true);
        }
        if (Up(KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight))
        {
            controls.OnRightPointer(false);
        }
        if (Down(KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickDpadUp))
        {
            controls.OnUpPointer(true);
        }
        if (Up(KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickDpadUp))
        {
            controls.OnUpPointer(false);
        }
        if (Down(KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickDpadDown))
        {
            controls.OnDownPointer(true);
        }
        if (Up(KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickDpadDown))
        {
            controls.OnDownPointer(false);
        }
        ReadStickPedals(controls);
        if (Down(KeyCode.Space, KeyCode.JoystickButton0, KeyCode.None))
        {
            controls.TriggerNitro(true);
        }
        if (Up(KeyCode.Space, KeyCode.JoystickButton0, KeyCode.None))
        {
            controls.TriggerNitro(false);
        }
        if (Down(KeyCode.LeftShift, KeyCode.RightShift, KeyCode.JoystickButton2) && slowMotion)
        {
            controls.TriggerSlowMo();
        }
    }

    // The stick pushed up is the throttle, pulled down the brake, like the d-pad.
    private void ReadStickPedals(IDrivingControls controls)
    {
        var axis = Input.GetAxisRaw("Vertical");
        var pedal = axis > 0.5f ? 1 : axis < -0.5f ? -1 : 0;
        if (pedal == stickPedal)
        {
            return;
        }
        controls.OnUpPointer(pedal > 0);
        controls.OnDownPointer(pedal < 0);
        stickPedal = pedal;
    }

    /// <summary>A driving key or button went down this frame, or the stick was pushed sideways.</summary>
    public static bool DrivingKeyPressed() =>
        Down(KeyCode.LeftArrow, KeyCode.A, KeyCode.JoystickDpadLeft) || Down(KeyCode.RightArrow, KeyCode.D, KeyCode.JoystickDpadRight)
        || Down(KeyCode.UpArrow, KeyCode.W, KeyCode.JoystickDpadUp) || Down(KeyCode.DownArrow, KeyCode.S, KeyCode.JoystickDpadDown)
        || Down(KeyCode.Space, KeyCode.JoystickButton0, KeyCode.LeftShift) || MathF.Abs(Input.GetAxisRaw("Horizontal")) > 0.5f;

    /// <summary>Esc, P or the gamepad's Start went down this frame.</summary>
    public static bool PausePressed() => Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.JoystickButton7);

    private static bool Down(KeyCode a, KeyCode b, KeyCode c) => Input.GetKeyDown(a) || Input.GetKeyDown(b) || Input.GetKeyDown(c);

    private static bool Up(KeyCode a, KeyCode b, KeyCode c) => Input.GetKeyUp(a) || Input.GetKeyUp(b) || Input.GetKeyUp(c);
}
