using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>
/// An on-screen steering wheel: dragged round by the pointer up to <see cref="maximumSteeringAngle"/> either way,
/// it springs back to the centre when let go. Its image turns with it.
/// </summary>
public class SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float maximumSteeringAngle = 200f;

    /// <summary>Degrees per second the wheel turns back when released.</summary>
    public float wheelReleasedSpeed = 350f;

    private float angle;
    private float lastPointerAngle;
    private bool held;

    /// <summary>The steering, -1 (left) to 1 (right).</summary>
    public float ClampValue => Mathf.Clamp(angle / maximumSteeringAngle, -1f, 1f);

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        lastPointerAngle = PointerAngle(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var now = PointerAngle(eventData.Position);
        // Clockwise on screen is a right turn.
        angle = Mathf.Clamp(angle + Mathf.DeltaAngle(now, lastPointerAngle), -maximumSteeringAngle, maximumSteeringAngle);
        lastPointerAngle = now;
    }

    public void OnPointerUp(PointerEventData eventData) => held = false;

    protected override void Update()
    {
        if (!held)
        {
            angle = Mathf.MoveTowards(angle, 0f, wheelReleasedSpeed * Time.UnscaledDeltaTime);
        }
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle * Mathf.Deg2Rad);
    }

    private float PointerAngle(Vector2 screen)
    {
        var centre = Transform is RectTransform rt ? rt.ScreenRect.Center : Vector2.Zero;
        var d = screen - centre;
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }
}
