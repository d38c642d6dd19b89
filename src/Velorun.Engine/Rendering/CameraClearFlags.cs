namespace Velorun.Engine;

/// <summary>What a camera draws behind the scene before it.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary>The camera's background colour.</summary>
    SolidColor,

    /// <summary>Only depth is cleared: the camera draws over what is there.</summary>
    Depth,

    Nothing,
}
