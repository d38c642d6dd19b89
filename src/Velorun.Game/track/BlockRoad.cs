using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Track;

/// <summary>
/// The branches of placed blocks of one run and the rules both generators share: growing ahead of the runner,
/// removing behind it, following forks, the least-recently-used block choice and placing a block on its predecessor.
/// </summary>
internal sealed class BlockRoad
{
    private const int MaxRandomSetSize = 64;
    // The main road and both roads of two forks on the road at once.
    private const int ReadyBranches = 5;
    // About 55 km of road at the blocks' one token every 50-60 m: a branch longer than that grows its list once.
    private const int ReadyTokens = 1024;
    // The game's forks split the road in two.
    private const int ForkExits = 2;

    private readonly IBlockSource source;
    private readonly LinkedListNode<int>?[] candidates = new LinkedListNode<int>?[MaxRandomSetSize];
    private readonly Dictionary<GameObject, EndlessTrackInternal.BlockNode> nodes = new();
    // Branches of finished roads are used again by later forks and runs, each with its token list.
    private readonly Stack<EndlessTrackInternal.BlocksBranch> freeBranches = new();
    private readonly Stack<EndlessTrackInternal.OpenBranch> freeOpenBranches = new();
    private readonly List<TrackBranch> forkRoads = new();
    private readonly List<EndlessTrackInternal.BlocksBranch> forkBranches = new();
    private readonly Func<TrackBranch> newForkRoad;

    public BlockRoad(IBlockSource source)
    {
        this.source = source;
        newForkRoad = NewForkRoad;
        for (var i = 0; i < ReadyBranches; i++)
        {
            var branch = new EndlessTrackInternal.BlocksBranch();
            branch.trackBranch.branchTokens.Capacity = ReadyTokens;
            // Room for the exits of a fork it may end in; a fork with another count gets its own when laid.
            branch.links = new EndlessTrackInternal.BlocksBranch[ForkExits];
            freeBranches.Push(branch);
            freeOpenBranches.Push(new EndlessTrackInternal.OpenBranch(branch, null, 0));
        }
        branches.Capacity = ReadyBranches;
        openBranches.Capacity = ReadyBranches;
        forkRoads.Capacity = ReadyBranches;
        forkBranches.Capacity = ReadyBranches;
    }

    public List<EndlessTrackInternal.BlocksBranch> branches = new();
    public List<EndlessTrackInternal.OpenBranch> openBranches = new();
    public readonly LinkedList<int> blockIdsLRU = new();
    public float relaxRailsLength = -1f;

    public EndlessTrackInternal.BlocksBranch FirstBranch => branches[0];

    /// <summary>Lays the id list out by frequency: 1, 3, 5, 7 or 9 entries per template.</summary>
    public static int EntriesFor(EndlessBlock.Frequency frequency) => 1 + 2 * (int)frequency;

    /// <summary>Ready copies a template asks for: 1, 2 or 3.</summary>
    private static int CopiesFor(EndlessBlock.CacheSize cacheSize) => 1 + (int)cacheSize;

    /// <summary>
    /// Copies made of a template when the world is entered: what it asks for, or as many as one branch can hold at
    /// once when that is more, so laying the road never has to make one while racing.
    /// </summary>
    public static int CopiesFor(EndlessBlock template, float minDistance, float distForDeletion) =>
        Math.Max(CopiesFor(template.cacheSize), MostOnOneBranch(template.ShortestRunLength(), minDistance, distForDeletion));

    /// <summary>
    /// The most copies of a block this long that one branch holds at once. A block is laid only while the road ends
    /// less than <paramref name="minDistance"/> ahead of the runner, so every block starts less than that ahead; the
    /// first block goes once it ends <paramref name="distForDeletion"/> behind. Copies of one template do not overlap:
    /// their starts lie at least a length apart within minDistance + distForDeletion + length.
    /// </summary>
    public static int MostOnOneBranch(float length, float minDistance, float distForDeletion)
    {
        if (length <= 0f)
        {
            return 1;
        }
        return (int)MathF.Ceiling((minDistance + distForDeletion) / length) + 1;
    }

    // Every run lays its road from its own seed: the block order starts afresh, not where the last run left it.
    private void ResetBlockOrder()
    {
        var ids = new int[blockIdsLRU.Count];
        blockIdsLRU.CopyTo(ids, 0);
        Array.Sort(ids);
        blockIdsLRU.Clear();
        for (var i = 0; i < ids.Length; i++)
        {
            blockIdsLRU.AddLast(ids[i]);
        }
        Shuffle(blockIdsLRU);
    }

    /// <summary>Shuffles the id list with the game's seeded stream, so a seeded run lays the same road.</summary>
    public static void Shuffle(LinkedList<int> ids)
    {
        var values = new int[ids.Count];
        var keys = new int[ids.Count];
        ids.CopyTo(values, 0);
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = GameRandom.Range(0, int.MaxValue);
        }
        Array.Sort(keys, values);
        ids.Clear();
        for (var i = 0; i < values.Length; i++)
        {
            ids.AddLast(values[i]);
        }
    }

    public void Start()
    {
        ResetBlockOrder();
        for (var i = 0; i < branches.Count; i++)
        {
            FreeBranch(branches[i]);
        }
        branches.Clear();
        for (var i = 0; i < openBranches.Count; i++)
        {
            freeOpenBranches.Push(openBranches[i]);
        }
        openBranches.Clear();
        var first = TakeBranch();
        branches.Add(first);
        openBranches.Add(TakeOpenBranch(first, null, 0));
        PushBlock(0, 0);
        PushBlock(0, 0);
    }

    /// <summary>Removes at most one block behind the runner and grows each open branch by at most one block.</summary>
    public void Step(float minDistance, float distForDeletion)
    {
        var runner = source.Runner;
        if (runner is null || branches.Count == 0)
        {
            return;
        }
        var trackPos = runner.trackPos;
        var head = branches[0].head;
        if (head is not null)
        {
            if (!head.component.toDelete && trackPos > head.component.GetMaxEndTrackPosition() + distForDeletion)
            {
                head.component.toDelete = true;
            }
            if (head.component.toDelete)
            {
                PopBlock(branches[0]);
            }
        }
        ClearUnlinkedBranches();
        for (var i = openBranches.Count - 1; i >= 0; i--)
        {
            var last = openBranches[i].lastBlock;
            if (last is not null && trackPos > last.GetMaxEndTrackPosition() - minDistance)
            {
                var mark = FrameProfile.Begin();
                PushBlock(i, openBranches[i].lastBlockLinkIndex);
                FrameProfile.End(FrameSpan.BlockPlacement, mark);
            }
        }
    }

    public int FindOpenBranchIndex(EndlessTrackInternal.BlocksBranch branch)
    {
        for (var i = 0; i < openBranches.Count; i++)
        {
            if (openBranches[i].branch == branch)
            {
                return i;
            }
        }
        return -1;
    }

    public void PushBlock(int openBranchIndex, int nextLinkIndex)
    {
        var open = openBranches[openBranchIndex];
        var id = source.GetRandomBlockId(openBranchIndex, nextLinkIndex);
        var b = open.branch;
        if (b.tail is not null)
        {
            var block = source.TakeNextBlock(id);
            var node = NodeFor(block);
            node.prev = b.tail;
            var prevBlock = b.tail.block;
            b.tail.next = node;
            b.tail = node;
            var opened = source.PlaceBlock(open, b.trackBranch, prevBlock, block, 0);
            open.lastBlock = node.component;
            open.lastBlockLinkIndex = 0;
            if (node.component.links.Length >= 3)
            {
                OpenFork(open, b, node.component, opened);
            }
            DropForkRoads();
            return;
        }
        var first = source.TakeFirstBlock(id);
        var firstNode = NodeFor(first);
        b.head = firstNode;
        b.tail = firstNode;
        GameObject? previous = null;
        var exit = 0;
        if (b.prev is { } parent && parent.links is not null)
        {
            exit = Array.IndexOf(parent.links, b);
            previous = parent.tail?.block;
        }
        source.PlaceBlock(open, b.trackBranch, previous, first, exit);
        // A branch that starts with a fork does not follow it.
        DropForkRoads();
        open.lastBlock = firstNode.component;
        open.lastBlockLinkIndex = 0;
    }

    /// <summary>Readies a new copy for placing: its node and the lists its objects fill.</summary>
    public void AddCopy(GameObject copy)
    {
        var objects = NodeFor(copy).objects;
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i].ReserveLists();
        }
    }

    /// <summary>Looks up the handlers of the messages a template's copies hear when placed and removed; one copy serves them all.</summary>
    public static void PrepareMessages(GameObject copy)
    {
        copy.PrepareMessage(Mark.OnMoveMessage, true);
        copy.PrepareMessage(EndlessBlockLink.OnPopFromTrackMessage, true);
        copy.PrepareMessage(EndlessObject.ObjectOnMoveBeforeMessage, true);
        copy.PrepareMessage(EndlessObject.ObjectOnMoveAfterMessage, true);
    }

    /// <summary>Lets go of the nodes of block copies that are being destroyed.</summary>
    public void ForgetCopies() => nodes.Clear();

    // A copy keeps its node (and the list of its objects) from one placement to the next: laying a block makes nothing new.
    private EndlessTrackInternal.BlockNode NodeFor(GameObject block)
    {
        if (nodes.TryGetValue(block, out var node))
        {
            node.prev = null;
            node.next = null;
            return node;
        }
        node = new EndlessTrackInternal.BlockNode(block);
        nodes.Add(block, node);
        return node;
    }

    private void OpenFork(EndlessTrackInternal.OpenBranch open, EndlessTrackInternal.BlocksBranch b, EndlessBlock fork, List<TrackBranch>? opened)
    {
        openBranches.Remove(open);
        freeOpenBranches.Push(open);
        var exits = fork.links.Length - 1;
        if (b.links is null || b.links.Length != exits)
        {
            b.links = new EndlessTrackInternal.BlocksBranch[exits];
        }
        Array.Clear(b.links);
        for (var x = 1; x < fork.links.Length; x++)
        {
            fork.links[x].branch = null;
        }
        for (var j = 0; opened is not null && j < opened.Count; j++)
        {
            var n = opened[j];
            var c = forkBranches[j];
            for (var x = 0; x < b.links.Length; x++)
            {
                var link = fork.links[x + 1];
                if (n.Count == 0 || link.firstBranchToken != n[0])
                {
                    continue;
                }
                c.prev = b;
                b.links[x] = c;
                link.branch = c;
                openBranches.Add(TakeOpenBranch(c, fork, x));
                branches.Add(c);
            }
        }
    }

    // Roads of a fork that no exit leads on to are not kept.
    private void DropForkRoads()
    {
        for (var j = 0; j < forkBranches.Count; j++)
        {
            if (forkBranches[j].prev is null)
            {
                FreeBranch(forkBranches[j]);
            }
        }
        forkBranches.Clear();
    }

    private TrackBranch NewForkRoad()
    {
        var branch = TakeBranch();
        forkBranches.Add(branch);
        return branch.trackBranch;
    }

    private EndlessTrackInternal.BlocksBranch TakeBranch() =>
        freeBranches.TryPop(out var branch) ? branch : new EndlessTrackInternal.BlocksBranch();

    private void FreeBranch(EndlessTrackInternal.BlocksBranch branch)
    {
        branch.head = null;
        branch.tail = null;
        branch.prev = null;
        if (branch.links is not null)
        {
            Array.Clear(branch.links);
        }
        branch.trackBranch.Reset();
        freeBranches.Push(branch);
    }

    private EndlessTrackInternal.OpenBranch TakeOpenBranch(EndlessTrackInternal.BlocksBranch branch, EndlessBlock? lastBlock, int linkIndex)
    {
        if (!freeOpenBranches.TryPop(out var open))
        {
            return new EndlessTrackInternal.OpenBranch(branch, lastBlock, linkIndex);
        }
        open.branch = branch;
        open.lastBlock = lastBlock;
        open.lastBlockLinkIndex = linkIndex;
        return open;
    }

    /// <summary>Removes a branch's head block; true when the branch became empty and was dropped.</summary>
    public bool PopBlock(EndlessTrackInternal.BlocksBranch b)
    {
        var head = b.head;
        if (head is null)
        {
            return true;
        }
        Release(head.component);
        if (head.next is not null)
        {
            b.head = head.next;
            b.head.prev = null;
            return false;
        }
        b.head = null;
        b.tail = null;
        if (b.links is not null)
        {
            for (var i = 0; i < b.links.Length; i++)
            {
                if (b.links[i] is not null)
                {
                    b.links[i].prev = null;
                }
            }
        }
        branches.Remove(b);
        var open = FindOpenBranchIndex(b);
        if (open >= 0)
        {
            freeOpenBranches.Push(openBranches[open]);
            openBranches.RemoveAt(open);
        }
        FreeBranch(b);
        return true;
    }

    public void ClearUnlinkedBranches()
    {
        var runner = source.Runner;
        for (var i = branches.Count - 1; i >= 0; i--)
        {
            var b = branches[i];
            if (b.head is null || b.prev is not null || (runner is not null && (runner.activeBranch == b || runner.activeBlock == b.tail)))
            {
                continue;
            }
            while (!PopBlock(b))
            {
            }
        }
    }

    /// <summary>Frees a copy for later use.</summary>
    public static void Release(EndlessBlock block)
    {
        block.used = false;
        block.BroadcastMessage(EndlessBlockLink.OnPopFromTrackMessage, SendMessageOptions.DontRequireReceiver);
        block.GameObject.SetActive(false);
    }

    /// <summary>
    /// Takes the least recently chosen acceptable ids up to the set size and picks one of them at random,
    /// moving it to the most recent end of the list.
    /// </summary>
    public int ChooseBlockId(List<EndlessBlock> templates, EndlessBlock? last, int nextLinkIndex, int minId, int maxId, int difficulty, int randomSetSize)
    {
        var setSize = Math.Clamp(randomSetSize, 1, MaxRandomSetSize);
        var exit = last is not null && nextLinkIndex + 1 < last.links.Length ? last.links[nextLinkIndex + 1] : null;
        var relax = relaxRailsLength > 0f;
        var collected = 0;
        Array.Clear(candidates);
        for (var node = blockIdsLRU.First; node is not null && collected < setSize; node = node.Next)
        {
            var id = node.Value;
            if (id < minId || id > maxId)
            {
                continue;
            }
            var block = templates[id];
            if (relax ? block.excludeFromRelax : !block.IsDifficultyInRange(difficulty))
            {
                continue;
            }
            if (exit is not null && !exit.Admits(id))
            {
                continue;
            }
            candidates[collected++] = node;
        }
        if (collected == 0)
        {
            Log.Error("No block fits difficulty " + difficulty + " after " + (last is null ? "the start" : last.Name));
            return blockIdsLRU.First?.Value ?? 0;
        }
        var r = GameRandom.Range(0, setSize);
        LinkedListNode<int>? chosen = null;
        for (var i = 0; i < setSize && chosen is null; i++)
        {
            chosen = candidates[(r + i) % setSize];
        }
        blockIdsLRU.Remove(chosen!);
        blockIdsLRU.AddLast(chosen!);
        return chosen!.Value;
    }

    /// <summary>
    /// Puts a block so that its entry link meets the given exit of its predecessor, chooses its layer, announces
    /// the move and appends its tokens.
    /// </summary>
    public List<TrackBranch>? Place(TrackBranch activeBranch, GameObject? prevBlock, GameObject newBlock, int nextLinkIndex)
    {
        var previous = prevBlock?.GetComponent<EndlessBlock>();
        var block = newBlock.GetComponent<EndlessBlock>()!;
        var s = previous?.GetEndTrackPosition(nextLinkIndex) ?? 0f;
        var exit = previous is not null && nextLinkIndex + 1 < previous.links.Length ? previous.links[nextLinkIndex + 1] : null;
        var t = newBlock.Transform;
        if (exit is not null && block.links.Length > 0)
        {
            var x = (Matrix4x4G)exit.Transform.LocalToWorldMatrix;
            var entry = block.links[0].Transform;
            var e = Matrix4x4G.TRS((Vector3G)entry.LocalPosition, (QuaternionG)entry.LocalRotation, Vector3G.one);
            t.Position = (System.Numerics.Vector3)(x * e.inverseFast).position;
        }
        else
        {
            t.Position = System.Numerics.Vector3.Zero;
        }
        t.Rotation = System.Numerics.Quaternion.Identity;
        block.activeLayer = ChooseLayer(block);
        newBlock.BroadcastMessage(Mark.OnMoveMessage, SendMessageOptions.DontRequireReceiver);
        var opened = block.AddToBranch(activeBranch, forkRoads, newForkRoad) ? forkRoads : null;
        RunStatistics.BlocksPlaced++;
        if (relaxRailsLength > 0f)
        {
            var m = block.GetMaxEndTrackPosition();
            relaxRailsLength -= m - s;
            if (relaxRailsLength < 0f)
            {
                relaxRailsLength = -1f;
            }
        }
        return opened;
    }

    private int ChooseLayer(EndlessBlock block)
    {
        var layers = block.layers;
        if (relaxRailsLength > 0f)
        {
            for (var i = 0; i < layers.Length; i++)
            {
                if (layers[i].IsRelax)
                {
                    return i;
                }
            }
            return -1;
        }
        if (layers.Length == 0)
        {
            return -1;
        }
        var difficulty = source.Runner?.GetDifficultyValue() ?? 0;
        var r = GameRandom.Range(0, layers.Length);
        for (var i = 0; i < layers.Length; i++)
        {
            var index = (r + i) % layers.Length;
            if (!layers[index].IsRelax && block.IsDifficultyInRange(index, difficulty))
            {
                return index;
            }
        }
        return r;
    }
}
