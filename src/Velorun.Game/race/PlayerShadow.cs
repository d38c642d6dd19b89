/*
 * Recomputes the shadow's local height each frame to cancel the car's own, and hides the shadow at
 * the one quality level named below.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Race;

/// <summary>A blob shadow that stays on the road under its car and turns with the car's heading only.</summary>
public class PlayerShadow : Behaviour
{
    public const string ACTIVATE_SHADOW = "ActivateShadow";
    public const int REAL_SHADOWS_QUALITY = 5;

    public GameObject? playerRef;
    public float shadowVerticalOffset = -0.5f;
    public float terrainHeight;
    private Vector3 baseOffset;

    protected override void OnEnable()
    {
        // Runs at each enabling, so at this level ActivateShadow(true) is undone at once.
        if (QualitySettings.GetQualityLevel() == REAL_SHADOWS_QUALITY)
        {
            GameObject.SetActive(false);
        }
    }

    protected override void Start() => baseOffset = Transform.LocalPosition;

    protected override void Update()
    {
        if (!playerRef.IsAlive())
        {
            return;
        }
        var car = playerRef.Transform;
        // The car's height is subtracted: at 0.3 over terrain 0 the local Y is -0.5 - 0.3 = -0.8.
        Transform.LocalPosition = new Vector3(baseOffset.X, terrainHeight + shadowVerticalOffset - car.Position.Y, baseOffset.Z);
        Transform.Rotation = Rotations.Euler(0f, car.EulerAngles.Y, 0f);
    }

    public void ActivateShadow(bool active) => GameObject.SetActive(active);
}
