using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Track;

/// <summary>
/// The simpler endless generator: one fixed list of block templates, no ambients, no start or end blocks and no
/// relax timing of its own. It answers the same run messages as <see cref="EndlessTrack"/>.
/// </summary>
public class EndlessTrackInternal : Singleton<EndlessTrackInternal>, IBlockSource
{
    public EndlessBlock[] blocks = Array.Empty<EndlessBlock>();
    public int randomSetSize = 5;
    public EndlessPlayer? controller;
    public float minDistance = 25f;
    public float distForDeletion = 10f;
    public float relaxDeltaTimeMin = 35f;
    public float relaxDeltaTimeMax = 45f;
    public float noRelaxAfterMeters = 2000f;

    private bool gameStarted;
    /// <summary>
    /// Indexed by template id, like blocks and templates; it is empty until Start, so a game over
    /// before that releases nothing.
    /// </summary>
    private List<GameObject>[] blocksCache = Array.Empty<List<GameObject>>();
    private List<EndlessBlock> templates = new();
    private BlockRoad? road;
    private float nextRelaxTime = -1f;

    public BlocksBranch FirstBranch => Road.FirstBranch;

    EndlessPlayer? IBlockSource.Runner => controller;

    /// <summary>Total time of the master clock: it stands still while the game is paused.</summary>
    private static float GameTime => TimeManager.Instance?.StepTime ?? 0f;

    /// <summary>
    /// Made on first use, so Start can already fill its id list.
    /// </summary>
    private BlockRoad Road => road ??= new BlockRoad(this);

    protected override void Start()
    {
        templates = new List<EndlessBlock>(blocks);
        blocksCache = new List<GameObject>[blocks.Length];
        for (var id = 0; id < blocks.Length; id++)
        {
            var template = blocks[id];
            template.id = id;
            for (var n = BlockRoad.EntriesFor(template.frequency); n > 0; n--)
            {
                Road.blockIdsLRU.AddLast(id);
            }
            var copies = BlockRoad.CopiesFor(template, minDistance, distForDeletion);
            blocksCache[id] = new List<GameObject>(copies);
            for (var c = 0; c < copies; c++)
            {
                var copy = MakeCopy(template);
                copy.SetActive(false);
                blocksCache[id].Add(copy);
            }
            BlockRoad.PrepareMessages(blocksCache[id][0]);
        }
    }

    // On the steps: what is laid draws from the seeded stream between the traffic's draws, in step order.
    protected override void FixedUpdate()
    {
        if (gameStarted)
        {
            Road.Step(minDistance, distForDeletion);
        }
    }

    public void OnStartGame()
    {
        gameStarted = true;
        // The road starts before the runner, because StartRunning reads the head of the first
        // branch.
        Road.Start();
        nextRelaxTime = GameTime + GameRandom.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);
        controller?.StartRunning(Road.FirstBranch);
    }

    public void OnGameover()
    {
        // The runner drops its references to the blocks before these are released.
        controller?.EndRunning();
        for (var id = blocksCache.Length - 1; id >= 0; id--)
        {
            var cache = blocksCache[id];
            for (var i = 0; i < cache.Count; i++)
            {
                if (cache[i].IsAlive())
                {
                    BlockRoad.Release(cache[i].GetComponent<EndlessBlock>()!);
                }
            }
        }
        nextRelaxTime = -1f;
        Road.relaxRailsLength = -1f;
        gameStarted = false;
    }

    public void OnTutorialEnd() => nextRelaxTime = GameTime + GameRandom.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);

    public virtual int GetRandomBlockId(int openBranchIndex, int nextLinkIndex)
    {
        var open = Road.openBranches[openBranchIndex];
        var difficulty = controller?.GetDifficultyValue() ?? 0;
        // The range covers the whole list, as there are no ambients to separate; a missing runner
        // counts as difficulty 0.
        return Road.ChooseBlockId(templates, open.lastBlock, nextLinkIndex, 0, templates.Count - 1, difficulty, randomSetSize);
    }

    /// <summary>The first free copy of a template, or a new one when all are on the road.</summary>
    public GameObject GetFreeBlock(int id)
    {
        var cache = blocksCache[id];
        for (var i = 0; i < cache.Count; i++)
        {
            var block = cache[i].GetComponent<EndlessBlock>()!;
            if (!block.used)
            {
                block.used = true;
                cache[i].SetActive(true);
                return cache[i];
            }
        }
        Log.Debug("New block #" + id);
        var copy = MakeCopy(blocks[id]);
        copy.GetComponent<EndlessBlock>()!.used = true;
        cache.Add(copy);
        return copy;
    }

    GameObject IBlockSource.TakeNextBlock(int id) => GetFreeBlock(id);

    GameObject IBlockSource.TakeFirstBlock(int id) => GetFreeBlock(id);

    public virtual List<TrackBranch>? PlaceBlock(OpenBranch openBranch, TrackBranch activeBranch, GameObject? prevBlock, GameObject newBlock, int nextLinkIndex) =>
        Road.Place(activeBranch, prevBlock, newBlock, nextLinkIndex);

    private GameObject MakeCopy(EndlessBlock template)
    {
        // Completed before cloning, so the copy is made from the finished template.
        template.CompleteTemplate();
        var copy = Instantiate(template.GameObject);
        var block = copy.GetComponent<EndlessBlock>()!;
        block.used = false;
        block.toDelete = false;
        // Ties the copy back to its template and so to its pool.
        block.id = template.id;
        Road.AddCopy(copy);
        return copy;
    }

    /// <summary>One placed block of a branch.</summary>
    public class BlockNode
    {
        public GameObject block;
        public BlockNode? prev;
        /// <summary>
        /// Null at the end of the chain. After a fork the runner finds no next here and moves to
        /// the head of the new branch instead.
        /// </summary>
        public BlockNode? next;
        public Transform transform;
        public EndlessBlock component;
        public EndlessObject[] objects;

        public BlockNode(GameObject block)
        {
            this.block = block;
            transform = block.Transform;
            // The object must carry an EndlessBlock: the runner reads its first token and its
            // links through this field without a check.
            component = block.GetComponent<EndlessBlock>()!;
            // Gathered once when the node is made, so objects added to the block later are not in
            // the array.
            objects = block.GetComponentsInChildren<EndlessObject>(true);
        }
    }

    /// <summary>A chain of placed blocks without forks and the track branch of their tokens.</summary>
    public class BlocksBranch
    {
        /// <summary>
        /// Null while the branch has no blocks; StartRunning allows for that and then leaves the
        /// block matrix unchanged.
        /// </summary>
        public BlockNode? head;
        public BlockNode? tail;
        public BlocksBranch? prev;
        public BlocksBranch[]? links;
        /// <summary>
        /// Created with the branch and so present from the start, though it may hold no tokens; the
        /// runner checks the count before indexing.
        /// </summary>
        public TrackBranch trackBranch = new();
    }

    /// <summary>A branch of blocks that still grows, with the exit of its last block the next block attaches to.</summary>
    public class OpenBranch
    {
        public BlocksBranch branch;
        /// <summary>
        /// May be null, and GetRandomBlockId passes it to ChooseBlockId as it is.
        /// </summary>
        public EndlessBlock? lastBlock;
        public int lastBlockLinkIndex;

        public OpenBranch(BlocksBranch branch, EndlessBlock? lastBlock, int linkIndex)
        {
            this.branch = branch;
            this.lastBlock = lastBlock;
            lastBlockLinkIndex = linkIndex;
        }
    }
}
