using System.Collections;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Race;

/// <summary>
/// Hands the free-drive car its motor, steering and hand brake every frame, from the keyboard, the device tilt, the
/// on-screen steering wheel or the on-screen pedal buttons, and works the horn and the camera switcher from keys.
/// The player's choice of controls is kept under "ControlType".
/// </summary>
public class InputSystem : Behaviour
{
    public const string CONTROL_TYPE = "ControlType";
    public const int ARROW_BUTTONS = 0;
    public const int STEERING_WHEEL = 1;
    public const int TILT = 3;

    /// <summary>Tilt smaller than this either way keeps the steering as it was.</summary>
    public const float TILT_DEAD_ZONE = 0.2f;

    public InputType controllType = InputType.Keyboard;
    public bool autoSwitch;

    /// <summary>
    /// The desktop's car park: the keys take over as soon as one drives, and a click brings the on-screen controls
    /// back, so a player who came with the mouse can drive too.
    /// </summary>
    public bool followLastInput;

    /// <summary>Shows or hides the on-screen controls when <see cref="followLastInput"/> switches the scheme.</summary>
    public PauseMen? pauseMenu;
    public VehicleController? controller;
    public float motorInput;
    public float steerInput;
    public bool handBrake;
    public bool reversing;
    public Image? reverseImage;
    public Sprite? reverseOnSprite;
    public Sprite? reverseOffSprite;
    public SteeringWheel? steeringWheel;
    public bool sWheelControl;
    public GameObject? sWheel;
    public GameObject? arrowKeys;
    public bool accelInput;
    public Horn? hornComponent;
    public VehicleCameraSwitcher? camManager;

    protected override void Start() => StartCoroutine(Starting());

    protected override void Update()
    {
        if (!controller.IsAlive())
        {
            return;
        }
        if (accelInput)
        {
            var tilt = Input.Acceleration.X;
            if (tilt > TILT_DEAD_ZONE || tilt < -TILT_DEAD_ZONE)
            {
                steerInput = tilt;
            }
        }
        if (sWheelControl && steeringWheel.IsAlive())
        {
            steerInput = steeringWheel.ClampValue;
        }
        if (followLastInput)
        {
            FollowLastInput();
        }
        if (controllType == InputType.Keyboard)
        {
            ReadKeyboard();
        }
        controller.Move(motorInput, steerInput, handBrake);
    }

    public void Throttle() => motorInput = reversing ? -1f : 1f;

    public void ThrottleRelease()
    {
        if (controllType == InputType.Mobile)
        {
            motorInput = 0f;
        }
    }

    /// <summary>True steers right, false left.</summary>
    public void Steer(bool state) => steerInput = state ? 1f : -1f;

    public void SteerRelease()
    {
        if (controllType == InputType.Mobile)
        {
            steerInput = 0f;
        }
    }

    public void Brake(bool state) => handBrake = state;

    public void ToggleReversing()
    {
        reversing = !reversing;
        if (reverseImage.IsAlive())
        {
            reverseImage.Sprite = reversing ? reverseOnSprite : reverseOffSprite;
        }
    }

    private IEnumerator Starting()
    {
        if (autoSwitch)
        {
            controllType = InputType.Mobile;
        }
        hornComponent = GetComponent<Horn>();
        camManager = GetComponent<VehicleCameraSwitcher>();
        switch (PlayerPrefs.GetInt(CONTROL_TYPE, ARROW_BUTTONS))
        {
            case STEERING_WHEEL:
                sWheel?.SetActive(true);
                arrowKeys?.SetActive(false);
                sWheelControl = true;
                break;
            case ARROW_BUTTONS:
                sWheel?.SetActive(false);
                arrowKeys?.SetActive(true);
                break;
            case TILT:
                sWheel?.SetActive(false);
                arrowKeys?.SetActive(false);
                accelInput = true;
                break;
        }
        yield return new WaitForEndOfFrame();
        controller = FindObjectOfType<VehicleController>();
    }

    private void FollowLastInput()
    {
        if (Time.TimeScale == 0f)
        {
            return;
        }
        if (controllType == InputType.Mobile && DrivingKeyHeld())
        {
            UseTouch(false);
        }
        else if (controllType == InputType.Keyboard && Input.GetMouseButtonDown(0))
        {
            UseTouch(true);
        }
    }

    private void UseTouch(bool touch)
    {
        controllType = touch ? InputType.Mobile : InputType.Keyboard;
        motorInput = 0f;
        steerInput = 0f;
        handBrake = false;
        pauseMenu?.ShowTouchControls(touch);
    }

    private static bool DrivingKeyHeld() =>
        Input.GetAxisRaw("Horizontal") != 0f || Input.GetAxisRaw("Vertical") != 0f || Input.GetKey(KeyCode.Space) || Input.GetKeyDown(KeyCode.R);

    private void ReadKeyboard()
    {
        var vertical = Input.GetAxis("Vertical");
        motorInput = vertical > 0f ? (reversing ? -1f : 1f) : 0f;
        steerInput = Input.GetAxis("Horizontal");
        handBrake = Input.GetKey(KeyCode.Space) || vertical < 0f;
        if (Input.GetKeyDown(KeyCode.R))
        {
            ToggleReversing();
        }
        if (Input.GetKey(KeyCode.H))
        {
            hornComponent?.On();
        }
        if (Input.GetKeyUp(KeyCode.H) || Input.GetKeyUp(KeyCode.Space))
        {
            hornComponent?.Off();
        }
        if (Input.GetKeyDown(KeyCode.C))
        {
            camManager?.NextCamera();
        }
    }
}
