using System.Numerics;
using Velorun.Engine;
using Velorun.Track;

namespace Velorun.Content;

/// <summary>
/// Builds one block template: its road tokens laid end to end from the entry, its links at the token ends and its
/// difficulty layers. Headings are yaw angles in degrees (0 along +z, 90 along +x).
/// </summary>
internal sealed class BlockTemplateBuilder
{
    /// <summary>Edge-to-edge width of the five-lane carriageway.</summary>
    public const float RoadWidth = 17f;

    private readonly GameObject root;
    private readonly EndlessBlock block;
    private readonly List<EndlessBlockLink> links = new();
    private readonly List<Mark> tokens = new();
    private int tokenCount;

    public BlockTemplateBuilder(string name)
    {
        root = GameObject.CreateTemplate(name);
        block = root.AddComponent<EndlessBlock>();
        links.Add(AddLink("Entry", Vector3.Zero));
    }

    public GameObject Root => root;

    public EndlessBlock Block => block;

    public IReadOnlyList<Mark> Tokens => tokens;

    public BlockTemplateBuilder Settings(EndlessBlock.Frequency frequency, EndlessBlock.CacheSize cacheSize, bool excludeFromRelax = false)
    {
        block.frequency = frequency;
        block.cacheSize = cacheSize;
        block.excludeFromRelax = excludeFromRelax;
        return this;
    }

    public BlockTemplateBuilder Layers(params EndlessBlock.Layer[] layers)
    {
        block.layers = layers;
        return this;
    }

    /// <summary>A straight token from a point along a heading.</summary>
    public Mark Straight(Vector3 start, float heading, float length)
    {
        var token = NewToken(start, heading);
        token.type = MarkType.Rect;
        token.lengthOrRadius = length;
        return token;
    }

    /// <summary>An arc from a point along a heading; a positive angle turns right, a negative one left.</summary>
    public Mark Arc(Vector3 start, float heading, float radius, float angle)
    {
        var token = NewToken(start, heading);
        token.type = MarkType.Curve;
        token.lengthOrRadius = radius;
        token.arcAngle = MathF.Abs(angle);
        token.curveDir = angle > 0f ? -1f : 1f;
        return token;
    }

    /// <summary>Where a token's centre line ends and the heading there.</summary>
    public static (Vector3 End, float Heading) EndOf(Mark token, Vector3 start, float heading)
    {
        if (token.type == MarkType.Rect)
        {
            return (start + Direction(heading) * token.lengthOrRadius, heading);
        }
        var turn = -token.curveDir * token.arcAngle;
        var r = token.lengthOrRadius;
        var a = token.arcAngle * Mathf.Deg2Rad;
        // Local end of the arc: sideways by R(1 − cos α) towards the turn, forward by R sin α.
        var side = -token.curveDir * r * (1f - MathF.Cos(a));
        var forward = r * MathF.Sin(a);
        var end = start + Right(heading) * side + Direction(heading) * forward;
        return (end, heading + turn);
    }

    public static Vector3 Direction(float heading) =>
        new(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));

    public static Vector3 Right(float heading) =>
        new(MathF.Cos(heading * Mathf.Deg2Rad), 0f, -MathF.Sin(heading * Mathf.Deg2Rad));

    public static void Chain(Mark from, Mark to)
    {
        from.nextLinks.Add(to);
        to.prevLinks.Add(from);
    }

    /// <summary>Chains straight tokens of the given lengths along +z from the entry; returns the last one.</summary>
    public Mark StraightRun(params float[] lengths)
    {
        Mark? previous = null;
        var z = 0f;
        foreach (var length in lengths)
        {
            var token = Straight(new Vector3(0f, 0f, z), 0f, length);
            if (previous is null)
            {
                block.firstToken = token;
            }
            else
            {
                Chain(previous, token);
            }
            previous = token;
            z += length;
        }
        return previous!;
    }

    /// <summary>An exit link at a token end; for a fork, the first token of the road leaving through it.</summary>
    public EndlessBlockLink Exit(Vector3 position, Mark? firstBranchToken = null)
    {
        var link = AddLink("Exit" + (links.Count - 1), position);
        link.firstBranchToken = firstBranchToken;
        links.Add(link);
        return link;
    }

    public EndlessBlock Build()
    {
        block.links = links.ToArray();
        block.endTrackPositions = new float[links.Count - 1];
        return block;
    }

    /// <summary>A child object of the template at a local position.</summary>
    public GameObject Child(string name, Vector3 position)
    {
        var go = Child(root, name);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A child of a template object, outside the scenes like its parent.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private Mark NewToken(Vector3 start, float heading)
    {
        var go = Child("Token" + tokenCount++, start);
        go.Transform.LocalRotation = Rotations.LookRotation(Direction(heading));
        var token = go.AddComponent<Mark>();
        // Template tokens never wake; their shape is set by the caller, their pose is known now.
        token.OnMove();
        token.width = RoadWidth;
        tokens.Add(token);
        return token;
    }

    /// <summary>A merged, static mesh of the block under a child object (split where it outgrows 16-bit indices).</summary>
    public void AddMesh(string name, MeshBuilder mb, Material material)
    {
        if (mb.VertexCount == 0)
        {
            return;
        }
        var chunks = mb.BuildChunks(root.Name + "_" + name);
        for (var i = 0; i < chunks.Count; i++)
        {
            AttachMesh(Child(chunks.Count == 1 ? name : name + i, Vector3.Zero), chunks[i], material);
        }
    }

    public static void AttachMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>Solid guard rails along both sides of a straight block, on the blocks' layer.</summary>
    public void AddBarriers(float length)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var go = Child(side < 0f ? "BarrierLeft" : "BarrierRight", new Vector3(side * RoadPainter.BarrierLine * RoadPainter.HalfWidth, 0f, 0f));
            go.Layer = LayerMask.Blocks;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 1.2f, length);
            box.Center = new Vector3(0f, 0.6f, length * 0.5f);
        }
    }

    private EndlessBlockLink AddLink(string name, Vector3 position) => Child(name, position).AddComponent<EndlessBlockLink>();
}
