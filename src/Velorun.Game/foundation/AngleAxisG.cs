namespace Velorun.Foundation;

/// <summary>A rotation as an angle in degrees about an axis.</summary>
public struct AngleAxisG
{
    public float angle;
    public Vector3G axis;

    public AngleAxisG(float angle, float ax, float ay, float az)
    {
        this.angle = angle;
        axis = new Vector3G(ax, ay, az);
    }

    /// <summary>The axis first, the angle last.</summary>
    public override readonly string ToString() =>
        "(" + Vector3G.Text(axis.x) + ", " + Vector3G.Text(axis.y) + ", " + Vector3G.Text(axis.z) + ", " + Vector3G.Text(angle) + ")";
}
