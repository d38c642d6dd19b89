namespace Velorun.Foundation;

/// <summary>
/// A plane: p lies on it when Dot(normal, p) + distance = 0. The normal is never normalized implicitly;
/// the distance formulas are exact for a unit normal.
/// </summary>
public struct PlaneG
{
    public Vector3G normal;
    public float distance;

    public PlaneG(Vector3G normal, float distance)
    {
        this.normal = normal;
        this.distance = distance;
    }

    public PlaneG(Vector3G normal, Vector3G point)
    {
        this.normal = normal;
        distance = -Vector3G.Dot(normal, point);
    }

    public PlaneG(Vector3G p0, Vector3G p1, Vector3G p2)
    {
        normal = Vector3G.Cross(p1 - p0, p2 - p0);
        distance = -Vector3G.Dot(normal, p0);
    }

    public void SetNormalAndPoint(Vector3G newNormal, Vector3G point) => this = new PlaneG(newNormal, point);

    public void Set3Points(Vector3G p0, Vector3G p1, Vector3G p2) => this = new PlaneG(p0, p1, p2);

    /// <summary>Signed: positive on the side the normal points to.</summary>
    public readonly float GetDistanceToPoint(Vector3G p) => Vector3G.Dot(normal, p) + distance;

    public readonly Vector3G ReflectPoint(Vector3G p) => p - normal * (2f * GetDistanceToPoint(p));

    public readonly Vector3G ReflectVector(Vector3G v) => v - normal * (2f * Vector3G.Dot(normal, v));

    public readonly Vector3G ProjectPoint(Vector3G p) => p - normal * GetDistanceToPoint(p);

    public readonly Vector3G ProjectVector(Vector3G v) => v - normal * Vector3G.Dot(normal, v);

    public readonly void ReflectPoint(Vector3G p, out Vector3G o) => o = ReflectPoint(p);

    public readonly void ReflectVector(Vector3G v, out Vector3G o) => o = ReflectVector(v);

    public readonly void ProjectPoint(Vector3G p, out Vector3G o) => o = ProjectPoint(p);

    public readonly void ProjectVector(Vector3G v, out Vector3G o) => o = ProjectVector(v);

    /// <summary>Makes the normal unit length and scales the distance with it; a degenerate normal changes nothing.</summary>
    public void Normalize()
    {
        var length = normal.Normalize();
        if (length >= MathC.Epsilon)
        {
            distance /= length;
        }
    }

    public override readonly string ToString() =>
        "( " + Vector3G.Text(normal.x) + ", " + Vector3G.Text(normal.y) + ", " + Vector3G.Text(normal.z) + ", " + Vector3G.Text(distance) + ")";
}
