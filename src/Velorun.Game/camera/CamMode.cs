using System.Numerics;

namespace Velorun.Cameras;

/// <summary>A chase view: where the camera sits and looks, relative to the follow pivot, and its field of view.</summary>
[Serializable]
public class CamMode
{
    public Vector3 source;
    public Vector3 target;
    public float foV = 60f;

    public CamMode()
    {
    }

    public CamMode(Vector3 source, Vector3 target, float foV)
    {
        this.source = source;
        this.target = target;
        this.foV = foV;
    }
}
