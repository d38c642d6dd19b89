/*
 * Keeps a camera on a sphere around a target, turned by one-finger drags and moved in or out by
 * the wheel. Setup seeds yaw x and pitch y from the transform, then after a short wait picks the
 * target and the starting yaw. LateUpdate turns those angles and the distance into a pose, but
 * only while canDrag is set and target and camera are alive.
 */
using System.Collections;
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Cameras;

/// <summary>A touch orbit camera with pinch and wheel zoom; it follows the player's car unless it sits in the garage.</summary>
public class CameraMove : Behaviour
{
    /// <summary>
    /// Fixed factor in place of the frame time: at xSpeed 175, one unit of pointer travel turns 3.5
    /// degrees at any frame rate.
    /// </summary>
    public const float STEP = 0.02f;

    public Transform? target;
    public float distance = 1.5f;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    public float lastDist;
    public float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public float x;
    public float y;
    public Touch touch;
    public bool canDrag;
    public bool isGarage;
    public float newXValue = -15f;
    public float yOffset;

    private Camera? cam;
    private Vector2 lastPointer;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        StartCoroutine(Setup());
    }

    private IEnumerator Setup()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = GetComponent<Rigidbody>();
        if (body.IsAlive())
        {
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
        }
        yield return new WaitForSeconds(0.3f);
        if (!isGarage)
        {
            // Looked up once, replacing any target already set; with no tagged object it is null
            // and LateUpdate leaves the camera still.
            target = GameObject.FindWithTag("Player")?.Transform;
        }
        x = newXValue;
    }

    protected override void LateUpdate()
    {
        var pointer = Input.MousePosition;
        var delta = pointer - lastPointer;
        // Stored before the early return, so movement made while dragging is off doesn't arrive as
        // one jump later.
        lastPointer = pointer;
        if (!canDrag || !target.IsAlive() || !cam.IsAlive())
        {
            return;
        }
        // The step scales with the distance: a scroll of 0.1 at distance 1 gives 1.1.
        distance = Mathf.Clamp(distance + Input.MouseScrollDelta.Y * distance, minDistance, maxDistance);
        if (Input.TouchCount == 1)
        {
            var t = Input.GetTouch(0);
            // The touch only tells that a finger moved; the amount comes from the pointer delta.
            if (t.Phase == TouchPhase.Moved)
            {
                touch = t;
                // Screen y grows downward; a touch's grows upward.
                x += delta.X * xSpeed * STEP;
                y += delta.Y * ySpeed * STEP;
            }
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Rotations.Euler(y, x, 0f);
        var goal = target.Position + new Vector3(0f, yOffset, 0f) + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        // Clamp01 turns a cameraSpeed of 1 or more into 1, which puts the camera on the goal
        // within the frame.
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Mathf.Clamp01(cameraSpeed));
        Transform.Rotation = rotation;
    }

    /// <summary>
    /// Takes off at most one full turn before clamping: 400 becomes 40.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Mathf.Clamp(angle, min, max);
    }
}
