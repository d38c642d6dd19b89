using System.Globalization;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Cameras;

/// <summary>
/// Leaves a skid mark behind a wheel while it slides: past <see cref="onSlip"/> sideways slip a mark starts (with
/// road dust on a road) and the tyre squeals; the mark then trails the wheel until the slip falls to
/// <see cref="offSlip"/> or less. The marks stay where they were laid.
/// </summary>
public class SkidMarks : Behaviour
{
    public const string SKID_NAME = "skid";
    public const string ROAD_TAG = "Road";

    public VehicleWheel? CorrespondingCollider;
    public GameObject? skidMarkPrefab;
    public float onSlip = 0.07f;
    public float offSlip = 0.01f;
    public AudioSource? skidSound;
    public bool debug;
    public bool skiding;
    public GameObject? skid;
    public GameObject? road;
    public GameObject? roadFX;

    protected override void Update()
    {
        if (CorrespondingCollider is null)
        {
            return;
        }
        var grounded = CorrespondingCollider.GetGroundHit(out var hit);
        var slip = grounded ? hit.sidewaysSlip : 0f;
        if (debug)
        {
            Log.Debug(slip.ToString(CultureInfo.InvariantCulture));
        }
        if (MathF.Abs(slip) > onSlip)
        {
            if (!skiding)
            {
                StartSkid(hit);
            }
            else
            {
                Trail(skid);
                Trail(road);
            }
        }
        else if (MathF.Abs(slip) <= offSlip)
        {
            skiding = false;
            skidSound?.Stop();
        }
    }

    // A missing template leaves the step without a skid, so the next slide tries again.
    private void StartSkid(WheelHit hit)
    {
        if (skidMarkPrefab is null)
        {
            return;
        }
        if (skidSound is not null && !skidSound.IsPlaying)
        {
            skidSound.Play();
        }
        skid = Instantiate(skidMarkPrefab, Transform.Position, Transform.Rotation, Transform);
        skid.Name = SKID_NAME;
        skid.SetActive(true);
        road = null;
        if (roadFX is not null && hit.collider is not null && hit.collider.GameObject.CompareTag(ROAD_TAG))
        {
            road = Instantiate(roadFX, Transform.Position, Transform.Rotation, Transform);
            road.SetActive(true);
        }
        skiding = true;
    }

    private void Trail(GameObject? mark)
    {
        if (!mark.IsAlive())
        {
            return;
        }
        mark.Transform.SetParent(null);
        mark.Transform.Position = Transform.Position;
    }
}
