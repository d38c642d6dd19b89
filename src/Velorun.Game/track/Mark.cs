/*
 * Converts between world positions and road coordinates for one piece of road, and derives its
 * bounds, mesh and colliders from that conversion. TokenToWorld and WorldToToken read the pose
 * cached by OnMove, which Awake calls first; after the transform changes they keep using the old
 * pose until OnMove runs again. When a LevelObject on the same game object initializes, its
 * message reaches OnInit here, which hands back the computed box. The previous and next links form
 * the graph that MarkManager walks.
 */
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

    /// <summary>
    /// MarkManager remembers visited tokens by this number, so two tokens sharing one would be
    /// taken for the same token in a walk.
    /// </summary>
    public int uniqueId;
    public Matrix4x4G matWorld;
    public Matrix4x4G matInvWorld;
    public TrackBranch? trackBranch;
    public int trackBranchIndex;
    public MarkType type;
    /// <summary>
    /// Length along local z for a Rect, centre-line radius for a Curve, so the type must be known
    /// before this is read or written.
    /// </summary>
    public float lengthOrRadius;
    public float width;
    /// <summary>
    /// Sweep of a Curve in degrees.
    /// </summary>
    public float arcAngle;
    /// <summary>
    /// Exactly 1 or −1 for a Curve, because WorldToToken compares it for equality: 1 puts the
    /// circle's centre on the local −x side, −1 on the +x side.
    /// </summary>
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
        // Measured on the centre line: a Curve of radius 10 and 90° gives 1.571 × 10 = 15.7.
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
                // The radius stays and the angle changes, so type and a non-zero radius must be
                // set first. With radius 10, a length of 31.4 gives about 180°.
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
            // Replaces the box that LevelObject.Initialize took from the renderer or collider; the
            // setter then moves the object to the cell that fits the new box.
            levelObject.Bounds = ComputeBounds();
        }
    }

    /// <summary>
    /// The box is flat, at height 0. A Rect reads the transform directly, while a Curve goes
    /// through TokenToWorld and so depends on the pose cached by OnMove.
    /// </summary>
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
                    // The corners at both ends are not enough for an arc, which can bulge past
                    // them; the loop below adds the points where it does.
                    GrowEdges(ref box, 0f);
                    GrowEdges(ref box, 1f);
                    var z = matWorld.zAxis;
                    var yaw0 = MathF.Atan2(z.x, z.z) * MathC.ToDegrees;
                    var sweep = curveDir * arcAngle;
                    if (sweep != 0f)
                    {
                        // Tangent yaw at L is yaw0 − sweep·L: the circle's x or z extremes sit where it is a multiple of 90°.
                        var kMin = (int)MathF.Floor(MathF.Min(yaw0, yaw0 - sweep) / 90f) - 1;
                        // The range is one step wider than needed at each end, which guards
                        // against rounding and costs nothing, as the test on l rejects the
                        // surplus.
                        var kMax = (int)MathF.Ceiling(MathF.Max(yaw0, yaw0 - sweep) / 90f) + 1;
                        for (var k = kMin; k <= kMax; k++)
                        {
                            // With yaw0 = 30 and sweep = 90 the yaw runs from 30 to −60: k = 0
                            // gives l = 0.33 and is used, while k = 1 gives −0.67 and k = −1 gives
                            // 1.33, both off the piece.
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
                // Min above max marks a box that encloses nothing, for types without a shape.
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

    /// <summary>
    /// Neither coordinate is clamped, so values outside the piece extrapolate along the same line
    /// or circle.
    /// </summary>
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
                    // Worked in local space with the piece's start at the origin. For curveDir 1,
                    // radius 10, 90° and width 4, the point (1, 1) gives theta = −90° and r = 12,
                    // hence x = −10, z = 12 and a tangent along −x.
                    var theta = -(arcAngle * c * longitudinal) * MathC.ToRadians;
                    // The sign of curveDir is kept in r, so that trasversal +1 is on the local +x
                    // side at the start for both turning directions: the outer edge for 1, the
                    // inner edge for −1.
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

    /// <summary>Level tool: a road-surface mesh of world positions, two vertices (left, right edge) per row.</summary>
    public void CreateMesh(int numSegments, ref Mesh? mesh, bool append)
    {
        OnMove();
        // One more row than segments, since neighbours share a row: 2 segments use 3 rows, 6
        // vertices and 12 indices.
        var rows = numSegments + 1;
        var vertices = new System.Numerics.Vector3[2 * rows];
        var longitudinal = 0f;
        for (var i = 0; i < rows; i++)
        {
            TokenToWorld(longitudinal, -1f, out var left, out _);
            TokenToWorld(longitudinal, 1f, out var right, out _);
            vertices[2 * i] = left;
            vertices[2 * i + 1] = right;
            longitudinal += 1f / numSegments;
        }
        var triangles = new int[6 * numSegments];
        for (var i = 0; i < numSegments; i++)
        {
            var b = 2 * i;
            // In each segment b is near left, b + 1 near right, b + 2 far left and b + 3 far
            // right. Both triangles wind the same way, so their computed normals agree; reordering
            // one alone would turn its face over.
            triangles[6 * i] = b;
            triangles[6 * i + 1] = b + 3;
            triangles[6 * i + 2] = b + 1;
            triangles[6 * i + 3] = b + 3;
            triangles[6 * i + 4] = b;
            triangles[6 * i + 5] = b + 2;
        }
        if (mesh is null)
        {
            mesh = new Mesh(Name);
            append = false;
        }
        if (append)
        {
            // Both arrays must be read before Clear below. The new indices count from 0 and are
            // shifted past the old vertices: with 6 old ones, index 3 becomes 9.
            var oldVertices = mesh.Vertices;
            var oldTriangles = mesh.Triangles;
            var offset = oldVertices.Length;
            for (var i = 0; i < triangles.Length; i++)
            {
                triangles[i] += offset;
            }
            vertices = [.. oldVertices, .. vertices];
            triangles = [.. oldTriangles, .. triangles];
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>Level tool: per segment a ground box under the road and a wall box beyond each edge.</summary>
    public void CreateBoxColliders(int numSegments, float trasversalOffset, float wallsHeight, float depth)
    {
        // Leaves before the division by numSegments, and before existing boxes are removed.
        if (numSegments <= 0)
        {
            return;
        }
        // Runs backwards because destroying a child shifts the ones after it. Every direct child
        // with a BoxCollider goes, whatever its name, so a repeated call replaces the boxes
        // instead of doubling them.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.GetComponent<BoxCollider>() is not null)
            {
                DestroyImmediate(child);
            }
        }
        // The offset is in half widths, not world units: on a road of width 8, an offset of 0.25
        // puts the walls 5 from the centre line, 1 past the edge.
        var tL = -1f - trasversalOffset;
        var tR = 1f + trasversalOffset;
        var step = 1f / numSegments;
        var l0 = 0f;
        var up = new Vector3G(0f, wallsHeight, 0f);
        for (var i = 0; i < numSegments; i++)
        {
            var l1 = l0 + step;
            TokenToWorld(l0, tL, out var p0, out _);
            TokenToWorld(l1, tL, out var p1, out _);
            TokenToWorld(l0, tR, out var p2, out _);
            TokenToWorld(l1, tR, out var p3, out _);
            var eL = p1 - p0;
            var eR = p3 - p2;
            var across = p2 - p0;
            // Normalize returns the old length and leaves a unit vector behind; the rotations and
            // the wall offsets below rely on the unit form.
            var lenL = eL.Normalize();
            var lenR = eR.Normalize();
            var lenA = across.Normalize();
            var rotL = QuaternionG.AngleAxis(Vector3G.Angle(Vector3G.forward, eL), Vector3G.Cross(Vector3G.forward, eL));
            var rotR = QuaternionG.AngleAxis(Vector3G.Angle(Vector3G.forward, eR), Vector3G.Cross(Vector3G.forward, eR));
            // Lowering the centre by half the depth puts the top face at road level. The left
            // rotation serves the ground too, since both edge chords span the same angles and are
            // parallel. The extra 0.2 makes neighbouring boxes overlap.
            AddBox("Ground", rotL, (p0 + p1 + p2 + p3) / 4f - new Vector3G(0f, depth * 0.5f, 0f), new Vector3G(lenA, depth, MathF.Max(lenL, lenR) + 0.2f));
            // Halving the sum gives the edge's midpoint, raised by half the wall height and pushed
            // out by half the thickness, so the inner face stands on the edge line.
            AddBox("WallLeft", rotL, (p0 + p1 + up - across * depth) / 2f, new Vector3G(depth, wallsHeight, lenL + 0.2f));
            AddBox("WallRight", rotR, (p2 + p3 + up + across * depth) / 2f, new Vector3G(depth, wallsHeight, lenR + 0.2f));
            l0 += step;
        }
    }

    private void AddBox(string name, QuaternionG rotation, Vector3G position, Vector3G size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        // The values are in world space, so they are assigned after parenting, which would
        // otherwise carry the box along with the parent.
        go.Transform.Rotation = rotation;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    public void WorldToToken(Vector3G worldPos, out float longitudinal, out float trasversal)
    {
        switch (type)
        {
            case MarkType.Rect:
                {
                    // The local height is dropped, so a position above or below the road gets the
                    // same coordinates. Length and width must not be zero.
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
                    // Flattened so that only the bearing around the centre and the ground distance
                    // count.
                    a.y = 0f;
                    b.y = 0f;
                    var s = Vector3G.Cross(a, b).y >= 0f ? 1f : -1f;
                    var phi = Vector3G.Angle(a, b);
                    // The angle itself is unsigned, at most 180°, so the side of the start radius
                    // supplies the sign: a turn with the same sign as curveDir lies before the
                    // start. On a 90° arc, a point 30° past the start gives 0.33.
                    longitudinal = s == curveDir ? -phi / arcAngle : phi / arcAngle;
                    // With radius 10 and width 4, a point 11 from the centre gives 0.5 for
                    // curveDir 1 and −0.5 for −1, matching the sides used by TokenToWorld.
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
