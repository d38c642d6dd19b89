using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>
/// The garage camera: circles its target while the pointer drags, eases to a stop, and zooms with the wheel
/// toward a target distance that the current distance chases by a fixed share each frame.
/// </summary>
public class CameraOrbit : Behaviour
{
    public const float xSpeedTouch = 0.05f;
    public const float ySpeedTouch = 0.05f;

    /// <summary>Metres of target distance per wheel notch.</summary>
    public const float WHEEL_ZOOM = 1f;

    public Transform? target;
    public float distance = 10f;
    public float targetDistance = 10f;
    public float minDistance = 5f;
    public float maxDistance = 15f;
    public float yMinLimit = -60f;
    public float yMaxLimit = 60f;
    public float yLimitOffset;
    public float y;
    public float xVelocity;
    public float yVelocity;
    public float zoomVelocity = 2f;
    public float dampeningX = 0.9f;
    public float dampeningY = 0.9f;
    public float smoothingZoom = 0.5f;
    public Vector3 position;

    private Vector2 lastPointer;

    protected override void OnEnable()
    {
        Init();
        lastPointer = Input.MousePosition;
    }

    protected override void Update()
    {
        ReadInput();
        UpdateCamera();
    }

    public void Init()
    {
        y = 0f;
        xVelocity = 0f;
        yVelocity = 0f;
        zoomVelocity = 0f;
        targetDistance = distance;
    }

    private void ReadInput()
    {
        var pointer = Input.MousePosition;
        var delta = pointer - lastPointer;
        lastPointer = pointer;
        if (Input.PointerOverUI)
        {
            return;
        }
        var touches = Input.TouchCount;
        for (var i = 0; i < touches; i++)
        {
            if (Input.GetTouch(i).Phase == TouchPhase.Moved)
            {
                // Screen y grows downward; a touch's grows upward.
                xVelocity += delta.X * xSpeedTouch;
                yVelocity += delta.Y * ySpeedTouch;
            }
        }
        zoomVelocity -= Input.MouseScrollDelta.Y * WHEEL_ZOOM;
    }

    /// <summary>One frame of the orbit: yaw, clamped pitch, zoom, placement, then the per-frame decay.</summary>
    public void UpdateCamera()
    {
        Transform.Rotate(new Vector3(0f, xVelocity, 0f), false);
        var low = yMinLimit + yLimitOffset;
        var high = yMaxLimit + yLimitOffset;
        if (y + yVelocity < low)
        {
            yVelocity = low - y;
        }
        else if (y + yVelocity > high)
        {
            yVelocity = high - y;
        }
        y += yVelocity;
        Transform.Rotate(new Vector3(yVelocity, 0f, 0f));

        if (targetDistance + zoomVelocity < minDistance)
        {
            zoomVelocity = minDistance - targetDistance;
        }
        else if (targetDistance + zoomVelocity > maxDistance)
        {
            zoomVelocity = maxDistance - targetDistance;
        }
        targetDistance += zoomVelocity;
        distance += (targetDistance - distance) * smoothingZoom;

        if (target.IsAlive())
        {
            position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), Transform.Rotation);
            Transform.Position = position;
        }
        zoomVelocity = 0f;
        xVelocity *= dampeningX;
        yVelocity *= dampeningY;
    }
}
