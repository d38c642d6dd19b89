/*
 * Places a level's branches on one shared distance axis and turns a distance along it back into a
 * token, a position and a tangent. Awake maps branches to their nodes, and Build relies on that
 * map, so it has to run afterwards. Build finds the token under each start point, initializes the
 * nodes, spreads start lengths from the first root and only then derives the start offsets and the
 * total length. EvaluateAt reads those results while searching the linked nodes from a given
 * branch.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>A laid-out level's graph of branches: gives every branch its start position and evaluates track positions.</summary>
public class Track : Behaviour
{
    /// <summary>
    /// Order matters: entry 0 supplies the root of the spread and the zero point of EvaluateAt.
    /// </summary>
    public Transform[] startTransforms = Array.Empty<Transform>();

    [NonSerialized]
    private Mark[] startTokens = Array.Empty<Mark>();
    private float[] startOffsets = Array.Empty<float>();
    [NonSerialized]
    private TrackBranch[] rootBranches = Array.Empty<TrackBranch>();
    private float maxLength;
    [NonSerialized]
    private Dictionary<TrackBranch, BranchNode> branchNodes = new();

    public float Length => maxLength;

    protected override void Awake()
    {
        branchNodes = new Dictionary<TrackBranch, BranchNode>();
        var nodes = GetComponentsInChildren<BranchNode>(true);
        for (var i = 0; i < nodes.Length; i++)
        {
            branchNodes[nodes[i].Branch] = nodes[i];
        }
    }

    public void Build()
    {
        var n = startTransforms.Length;
        startTokens = new Mark[n];
        startOffsets = new float[n];
        rootBranches = new TrackBranch[n];
        var hitLongitudinal = new float[n];
        var manager = MarkManager.Instance!;
        for (var i = 0; i < n; i++)
        {
            manager.GetToken(startTransforms[i].Position, out var hit);
            startTokens[i] = hit!.token;
            rootBranches[i] = hit.token.TrackBranch!;
            // Kept as a fraction along the token, because the branch's start and scale are not
            // settled until the spread below.
            hitLongitudinal[i] = hit.longitudinal;
        }
        foreach (var node in branchNodes.Values)
        {
            node.Initialize();
        }
        if (n > 0)
        {
            SpreadStarts(rootBranches[0]);
        }
        for (var i = 0; i < n; i++)
        {
            startOffsets[i] = rootBranches[i].GetTrackPosition(startTokens[i], hitLongitudinal[i]);
            Log.Debug("startOffsets[" + i + "] = " + startOffsets[i]);
        }
        maxLength = 0f;
        foreach (var branch in branchNodes.Keys)
        {
            maxLength = MathF.Max(maxLength, branch.startLength + branch.length);
        }
        Log.Debug("Track length: " + maxLength);
    }

    /// <summary>
    /// Walks forward links depth first, starting each branch where the one before it ends. The root
    /// counts as visited from the outset, so a link closing the lap leaves its start at 0.
    /// </summary>
    private void SpreadStarts(TrackBranch root)
    {
        var stack = new Stack<TrackBranch>();
        var visited = new List<TrackBranch> { root };
        root.startLength = 0f;
        stack.Push(root);
        while (stack.Count > 0)
        {
            var b = stack.Pop();
            var next = GetNodeFromBranch(b)?.NextLinks ?? Array.Empty<BranchNode>();
            var a = 0f;
            for (var i = 0; i < next.Length; i++)
            {
                a = MathF.Max(a, next[i].Branch.length);
            }
            for (var i = 0; i < next.Length; i++)
            {
                var x = next[i].Branch;
                if (stack.Contains(x) || visited.Contains(x))
                {
                    continue;
                }
                // Siblings of a fork are stretched to the longest one: with lengths 80 and 100 the
                // scales are 1.25 and 1, so both span 100 track units.
                x.LengthScale = a / x.length;
                x.startLength = MathF.Max(x.startLength, b.startLength + b.length);
                visited.Add(b);
                stack.Push(x);
            }
        }
    }

    /// <summary>The token at a track position measured from the first start point, searched from a branch.</summary>
    public Mark? EvaluateAt(TrackBranch firstBranch, float trackPos, float trasversal, int mask, out Vector3G pos, out Vector3G tang)
    {
        // Shifts to the branch axis, then wraps at most one lap. With an offset of 50 and a length
        // of 1000, 980 becomes 1030 and then 30, while -80 becomes -30 and then 970.
        var p = (startOffsets.Length > 0 ? startOffsets[0] : 0f) + trackPos;
        if (p < 0f)
        {
            p += maxLength;
        }
        else if (p > maxLength)
        {
            p -= maxLength;
        }
        var stack = new Stack<TrackBranch>();
        var visited = new List<TrackBranch>();
        stack.Push(firstBranch);
        while (stack.Count > 0)
        {
            var x = stack.Pop();
            visited.Add(x);
            if (x.startLength <= p && p <= x.startLength + x.length * x.lenScale)
            {
                return x.EvaluateAt(p, trasversal, out pos, out tang);
            }
            var node = GetNodeFromBranch(x);
            if (node is null)
            {
                continue;
            }
            PushLinked(node.PrevLinks, mask, stack, visited);
            // Pushed last and so popped first: the search tries forward links before backward
            // ones.
            PushLinked(node.NextLinks, mask, stack, visited);
        }
        // No reachable branch covers the position: the result is null and both vectors are zero.
        pos = Vector3G.zero;
        tang = Vector3G.zero;
        return null;
    }

    private static void PushLinked(BranchNode[] nodes, int mask, Stack<TrackBranch> stack, List<TrackBranch> visited)
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            var b = nodes[i].Branch;
            // The mask filters linked branches only; the branch a search begins with is not
            // tested.
            if ((b.mask & mask) != 0 && !stack.Contains(b) && !visited.Contains(b))
            {
                stack.Push(b);
            }
        }
    }

    public float GetStartOffset(int index) => startOffsets[index];

    public float GetStartOffset() => GetStartOffset(0);

    public TrackBranch GetRootBranch(int index) => rootBranches[index];

    public TrackBranch GetRootBranch() => GetRootBranch(0);

    public BranchNode? GetNodeFromBranch(TrackBranch branch) => branchNodes.TryGetValue(branch, out var node) ? node : null;
}
