/*
 * Carries the scene references that GarageStageBuilder.Build hands over as one object. The
 * properties are required and init-only, so a stage can't be created without naming each of them,
 * nor have one swapped afterwards.
 */
using Velorun.Cameras;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The garage's 3D objects that the screens use.</summary>
public sealed class GarageStage
{
    public required GameObject Root { get; init; }
    public required MirrorReflection Floor { get; init; }
    public required GameObject PreviewParent { get; init; }
    public required CarPreview[] Previews { get; init; }
    public required CameraOrbit Orbit { get; init; }
    public required Transform LandPose { get; init; }
    public required Transform GaragePose { get; init; }
    public required GameObject MultiCamera { get; init; }
    public required Transform OpponentPose { get; init; }
}
