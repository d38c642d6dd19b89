using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>Where a <see cref="VehicleWheel"/> touches the ground, and how it slides there.</summary>
public struct WheelHit
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;

    /// <summary>Sideways speed over ground speed at the contact (0 standing still, 1 sliding fully sideways).</summary>
    public float sidewaysSlip;

    /// <summary>Forward speed at the contact, metres per second.</summary>
    public float forwardSpeed;
}
