using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>
/// One piece of road of constant width, straight or a circular arc, with conversions between world positions and
/// token coordinates (longitudinal along the piece from 0 to 1, trasversal across it from −1 to +1).
/// </summary>
public class Mark : Behaviour
{
    public const string OnMoveMessage = "OnMove";
    public const string OnInitMessage = "OnInit";

    private const float MaxFloat = 3.4028235e38f;

    public static int uniqueIdCounter;

    public int uniqueId;
    public Matrix4x4G matWorld;
    public Matrix4x4G matInvWorld;
    public TrackBranch? trackBranch;
    public int trackBranchIndex;
    public MarkType type;
    public float lengthOrRadius;
    public float width;
    public float arcAngle;
    public float curveDir;
    public List<Mark> prevLinks = new();
    public List<Mark> nextLinks = new();

    public Mark()
    {
        uniqueId = uniqueIdCounter++;
        trackBranchIndex = -1;
    }

    public int UniqueId => uniqueId;

    public float Length
    {
        get => type switch
        {
            MarkType.Rect => lengthOrRadius,
            MarkType.Curve => arcAngle * MathC.ToRadians * lengthOrRadius,
            _ => 0f,
        };
        set
        {
            if (type == MarkType.Rect)
            {
                lengthOrRadius = value;
            }
            else if (type == MarkType.Curve)
            {
                arcAngle = value / (lengthOrRadius * MathC.ToRadians);
            }
        }
    }

    /// <summary>World centre of the arc's circle; meaningful for curves only.</summary>
    public Vector3G Center => matWorld.position - curveDir * lengthOrRadius * matWorld.xAxis;

    public bool IsTrackToken => trackBranchIndex != -1;

    public TrackBranch? TrackBranch => trackBranch;

    public int TrackBranchIndex => trackBranchIndex;

    protected override void Awake()
    {
        // A copy of a template token is a new token: it must not share the template's id.
        uniqueId = uniqueIdCounter++;
        OnMove();
    }

    public void LinkToTrack(TrackBranch _trackBranch, int _trackBranchIndex)
    {
        trackBranch = _trackBranch;
        trackBranchIndex = _trackBranchIndex;
    }

    /// <summary>Refreshes the cached pose; conversions use it until the next refresh.</summary>
    public void OnMove()
    {
        matWorld = (Matrix4x4G)Transform.LocalToWorldMatrix;
        matInvWorld = matWorld.inverseFast;
    }

    public void OnInit()
    {
        var levelObject = GetComponent<LevelObject>();
        if (levelObject is not null)
        {
            levelObject.Bounds = ComputeBounds();
        }
    }

    public BoundsG ComputeBounds()
    {
        var box = new BoundsG();
        box.Reset();
        switch (type)
        {
            case MarkType.Rect:
                {
                    var pose = (Matrix4x4G)Transform.LocalToWorldMatrix;
                    var hw = width * 0.5f;
                    Grow(ref box, pose.MultiplyPoint3x4(new Vector3G(-hw, 0f, 0f)));
                    Grow(ref box, pose.MultiplyPoint3x4(new Vector3G(hw, 0f, 0f)));
                    Grow(ref box, pose.MultiplyPoint3x4(new Vector3G(-hw, 0f, lengthOrRadius)));
                    Grow(ref box, pose.MultiplyPoint3x4(new Vector3G(hw, 0f, lengthOrRadius)));
                    break;
                }
            case MarkType.Curve:
                {
                    GrowEdges(ref box, 0f);
                    GrowEdges(ref box, 1f);
                    var z = matWorld.zAxis;
                    var yaw0 = MathF.Atan2(z.x, z.z) * MathC.ToDegrees;
                    var sweep = curveDir * arcAngle;
                    if (sweep != 0f)
                    {
                        // Tangent yaw at L is yaw0 − sweep·L: the circle's x or z extremes sit where it is a multiple of 90°.
                        var kMin = (int)MathF.Floor(MathF.Min(yaw0, yaw0 - sweep) / 90f) - 1;
                        var kMax = (int)MathF.Ceiling(MathF.Max(yaw0, yaw0 - sweep) / 90f) + 1;
                        for (var k = kMin; k <= kMax; k++)
                        {
                            var l = (yaw0 - k * 90f) / sweep;
                            if (l > 0f && l < 1f)
                            {
                                GrowEdges(ref box, l);
                            }
                        }
                    }
                    break;
                }
            default:
                box.min = new Vector3G(MaxFloat, 0f, MaxFloat);
                box.max = new Vector3G(-MaxFloat, 0f, -MaxFloat);
                return box;
        }
        box.min.y = 0f;
        box.max.y = 0f;
        return box;
    }

    private void GrowEdges(ref BoundsG box, float longitudinal)
    {
        TokenToWorld(longitudinal, -1f, out var left, out _);
        TokenToWorld(longitudinal, 1f, out var right, out _);
        Grow(ref box, left);
        Grow(ref box, right);
    }

    private static void Grow(ref BoundsG box, Vector3G p)
    {
        box.min.x = MathF.Min(box.min.x, p.x);
        box.min.z = MathF.Min(box.min.z, p.z);
        box.max.x = MathF.Max(box.max.x, p.x);
        box.max.z = MathF.Max(box.max.z, p.z);
    }

    public void TokenToWorld(float longitudinal, float trasversal, out Vector3G pos, out Vector3G tang)
    {
        switch (type)
        {
            case MarkType.Rect:
                pos = matWorld.MultiplyPoint3x4(new Vector3G(width * trasversal * 0.5f, 0f, lengthOrRadius * longitudinal));
                tang = matWorld.MultiplyVector(Vector3G.forward);
                return;
            case MarkType.Curve:
                {
                    var c = curveDir;
                    var theta = -(arcAngle * c * longitudinal) * MathC.ToRadians;
                    var r = c * lengthOrRadius + width * trasversal * 0.5f;
                    var cos = MathF.Cos(theta);
                    var sin = MathF.Sin(theta);
                    pos = matWorld.MultiplyPoint3x4(new Vector3G(r * cos - c * lengthOrRadius, 0f, -r * sin));
                    tang = matWorld.MultiplyVector(new Vector3G(sin, 0f, cos));
                    return;
                }
            default:
                pos = Vector3G.zero;
                tang = Vector3G.zero;
                return;
        }
    }

    public void WorldToToken(Vector3G worldPos, out float longitudinal, out float trasversal)
    {
        switch (type)
        {
            case MarkType.Rect:
                {
                    var q = matInvWorld.MultiplyPoint3x4(worldPos);
                    longitudinal = q.z / lengthOrRadius;
                    trasversal = 2f * q.x / width;
                    return;
                }
            case MarkType.Curve:
                {
                    var center = Center;
                    var a = matWorld.position - center;
                    var b = worldPos - center;
                    a.y = 0f;
                    b.y = 0f;
                    var s = Vector3G.Cross(a, b).y >= 0f ? 1f : -1f;
                    var phi = Vector3G.Angle(a, b);
                    longitudinal = s == curveDir ? -phi / arcAngle : phi / arcAngle;
                    trasversal = curveDir * 2f * (b.magnitude - lengthOrRadius) / width;
                    return;
                }
            default:
                longitudinal = 0f;
                trasversal = 0f;
                return;
        }
    }
}
