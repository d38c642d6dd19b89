/*
 * Acts as the block source for a BlockRoad, which steps the road and calls back here for template
 * ids and copies. Awake flattens the templates of every ambient into one list, whose index is the
 * template id, and fills the caches with inactive copies, so it has to run before any run starts.
 * OnStartGame then sets the ambient, starts the road and puts the runner on its first branch;
 * FixedUpdate steps the road until OnGameover releases the copies for the next run. Choosing an id
 * and taking a copy both depend on worldBlockID, while ChangeAmbient leaves flags and a reserved
 * end block that the next takes turn into a seam.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Race;

namespace Velorun.Track;

/// <summary>
/// Builds the road of a run from ready-made blocks: keeps blocks laid ahead of the runner, removes them behind it,
/// recycles copies through per-template caches, follows forks and changes the ambient on request of the stage control,
/// laying the old ambient's end block and the new one's start block at the seam.
/// </summary>
public class EndlessTrack : Singleton<EndlessTrack>, IBlockSource
{
    public const string ChangeAmbientMessage = "ChangeAmbient";

    /// <summary>
    /// These starting values last only until Awake, where CopyValuesFromAssetFile overwrites all
    /// six; a change meant for a run belongs there.
    /// </summary>
    public int randomSetSize = 5;
    public float minDistance = 25f;
    public float distForDeletion = 10f;
    public float relaxDeltaTimeMin = 35f;
    public float relaxDeltaTimeMax = 45f;
    public float noRelaxAfterMeters = 2000f;

    /// <summary>
    /// Looked up by the player tag in Awake and null when no such object carries an EndlessPlayer,
    /// so each use here checks it first.
    /// </summary>
    public EndlessPlayer? controller;
    public List<TrackData> worldBlockList = new();
    public TrackID worldBlockID;
    public List<TrackController.StageConfiguration> stageConfiguration = new();

    /// <summary>
    /// Templates of all ambients in list order. The index is the template id and also indexes
    /// blocksData and blocksCache, so the three must keep the same order.
    /// </summary>
    private readonly List<EndlessBlock> blocks = new();
    private readonly List<BlockData> blocksData = new();
    private bool gameStarted;
    /// <summary>
    /// The start and end block copies waiting for their turn at a seam. Both are already marked
    /// used, so no other request can take them meanwhile.
    /// </summary>
    private GameObject? firstblock;
    private GameObject? lastblock;
    private List<GameObject>[]? blocksCache;
    /// <summary>
    /// One entry per ambient, in the order of worldBlockList; an entry stays null while the ambient
    /// has no copy of that block.
    /// </summary>
    private readonly List<GameObject?> firstAmbientBlocksCache = new();
    private readonly List<GameObject?> lastAmbientBlocksCache = new();
    private readonly List<BlockData> firstAmbientBlocksData = new();
    private readonly List<BlockData> lastAmbientBlocksData = new();
    /// <summary>
    /// The seam's two steps: this flag asks for the end block on the next take, and
    /// spawnFirstAmbientBlock then asks for the start block on the one after.
    /// </summary>
    private bool ambientJustChanged;
    private bool spawnFirstAmbientBlock;
    private readonly List<MinMaxIndexes> ambientsBlockListIndexes = new();
    /// <summary>
    /// Game time of the next relaxed stretch; a value of zero or less means none is scheduled.
    /// </summary>
    private float nextRelaxTime = -1f;
    private BlockRoad? road;
    /// <summary>
    /// Scratch list shared by the calls of CreateInstanceForCache, empty between them.
    /// </summary>
    private readonly List<Renderer> renderers = new();

    public EndlessTrackInternal.BlocksBranch FirstBranch => Road.FirstBranch;

    /// <summary>True from run start to game over.</summary>
    public bool GameStarted => gameStarted;

    EndlessPlayer? IBlockSource.Runner => controller;

    /// <summary>Total time of the master clock: it stands still while the game is paused.</summary>
    private static float GameTime => TimeManager.Instance?.StepTime ?? 0f;

    /// <summary>
    /// Created on first use, because initCache already needs it for the recent-id list and for
    /// registering copies.
    /// </summary>
    private BlockRoad Road => road ??= new BlockRoad(this);

    /// <summary>
    /// Valid only while worldBlockID holds a position in worldBlockList, which is why stage ids
    /// pass through MapAmbient before they are stored.
    /// </summary>
    private int CurrentAmbientIndex => (int)worldBlockID;

    protected override void Awake()
    {
        // Has to come first: the loop below reads the ambient list it sets, and initCache uses its
        // distances to work out how many copies to make.
        CopyValuesFromAssetFile();
        if (GetComponent<TrackController>() is null)
        {
            GameObject.AddComponent<TrackController>();
        }
        controller = GameObject.FindWithTag(Tags.Player)?.GetComponent<EndlessPlayer>();
        for (var a = 0; a < worldBlockList.Count; a++)
        {
            var ambient = worldBlockList[a];
            // Ids run on from one ambient to the next. With 4 blocks in the first ambient and 3 in
            // the second, the ranges are 0 to 3 and 4 to 6; an ambient without blocks gets a
            // maximum one below its minimum.
            var range = new MinMaxIndexes { minIndex = blocks.Count };
            firstAmbientBlocksCache.Add(null);
            lastAmbientBlocksCache.Add(null);
            firstAmbientBlocksData.Add(new BlockData(ambient.trackStartID, 0));
            lastAmbientBlocksData.Add(new BlockData(ambient.trackStartID, 0));
            for (var i = 0; i < ambient.blocks.Length; i++)
            {
                blocks.Add(ambient.blocks[i]);
                blocksData.Add(new BlockData(ambient.trackStartID, 0));
            }
            range.maxIndex = blocks.Count - 1;
            ambientsBlockListIndexes.Add(range);
        }
        initCache();
        var sky = TrackHooks.CurrentWorldInfo.skyboxMat;
        if (sky is not null)
        {
            RenderSettings.Skybox = sky;
            // Without a horizon colour in the sky material, the fog settings stay as they were.
            if (sky.HasProperty(RenderSettings.HorizonColorProperty))
            {
                // The road fades into the horizon well beyond the blocks laid ahead.
                RenderSettings.Fog = true;
                RenderSettings.FogColor = sky.GetColor(RenderSettings.HorizonColorProperty);
                RenderSettings.FogStartDistance = 80f;
                RenderSettings.FogEndDistance = 700f;
            }
        }
        RenderSettings.UpdateEnvironment();
    }

    // On the steps: what is laid draws from the seeded stream between the traffic's draws, in step order.
    protected override void FixedUpdate()
    {
        if (!gameStarted)
        {
            return;
        }
        Road.Step(minDistance, distForDeletion);
        // Relaxed stretches are granted only while the distance limit exceeds the metres driven.
        // With the limit of 0 set by CopyValuesFromAssetFile, a runner at 0 m or beyond gets none.
        if (controller is not null && noRelaxAfterMeters > controller.SessionMeters && nextRelaxTime > 0f)
        {
            var now = GameTime;
            if (nextRelaxTime <= now)
            {
                Road.relaxRailsLength = 100f;
                // Counted from now, not from the missed due time, so a late check never causes two
                // stretches in a row. At time 200, with limits of 50 and 105, the next one falls
                // between 250 and 305.
                nextRelaxTime = now + GameRandom.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);
            }
        }
    }

    /// <summary>Copies the current world's track data and the generator's fixed settings.</summary>
    public void CopyValuesFromAssetFile()
    {
        var trackInfo = TrackHooks.CurrentWorldInfo.trackInfo;
        worldBlockList = trackInfo.trackDataList;
        worldBlockID = trackInfo.worldBlockID;
        stageConfiguration = trackInfo.stageConfiguration;
        // The set size handed to ChooseBlockId is the number of ambients, not the number of
        // blocks.
        randomSetSize = worldBlockList.Count;
        minDistance = 250f;
        distForDeletion = 10f;
        relaxDeltaTimeMin = 50f;
        relaxDeltaTimeMax = 105f;
        noRelaxAfterMeters = 0f;
        // Only the very first template slot gets this fallback. It must be filled before Awake
        // copies the templates into the flat list, which would otherwise keep the dead entry.
        if (worldBlockList.Count > 0 && worldBlockList[0].blocks.Length > 0 && !worldBlockList[0].blocks[0].IsAlive())
        {
            worldBlockList[0].blocks[0] = TrackHooks.Run?.DefaultEndlessBlock!;
        }
    }

#pragma warning disable IDE1006 // the generator's given name
    public void initCache()
#pragma warning restore IDE1006
    {
        blocksCache = new List<GameObject>[blocks.Count];
        for (var id = 0; id < blocks.Count; id++)
        {
            var template = blocks[id];
            // Set before any copy is made, since CreateInstanceForCache passes it on to the copy,
            // and the white and black lists of the links compare templates by this id.
            template.id = id;
            var copies = BlockRoad.CopiesFor(template, minDistance, distForDeletion);
            // A template enters the recent-id list as many times as EntriesFor gives for its
            // frequency. The entries are appended, so a second call of this method would add them
            // all again.
            for (var n = BlockRoad.EntriesFor(template.frequency); n > 0; n--)
            {
                Road.blockIdsLRU.AddLast(id);
            }
            blocksCache[id] = new List<GameObject>(copies);
            for (var c = 0; c < copies; c++)
            {
                blocksCache[id].Add(CreateInstanceForCache(template, blocksData[id]));
            }
            // Relies on CopiesFor giving at least one copy for every template; with none, index 0
            // would throw.
            BlockRoad.PrepareMessages(blocksCache[id][0]);
        }
        for (var a = 0; a < worldBlockList.Count; a++)
        {
            var ambient = worldBlockList[a];
            // One copy of each seam block is enough, because a seam block still on the road is
            // skipped rather than duplicated.
            if (ambient.endBlock.IsAlive())
            {
                lastAmbientBlocksCache[a] = CreateInstanceForCache(ambient.endBlock!, lastAmbientBlocksData[a]);
                BlockRoad.PrepareMessages(lastAmbientBlocksCache[a]!);
            }
            if (ambient.startBlock.IsAlive())
            {
                firstAmbientBlocksCache[a] = CreateInstanceForCache(ambient.startBlock!, firstAmbientBlocksData[a]);
                BlockRoad.PrepareMessages(firstAmbientBlocksCache[a]!);
            }
        }
    }

    public static void Shuffle(LinkedList<int> ids) => BlockRoad.Shuffle(ids);

    /// <summary>A new inactive, free copy of a template carrying the template's id.</summary>
    public GameObject CreateInstanceForCache(EndlessBlock block, BlockData data)
    {
        // Comes before Instantiate so that the copy is made from the completed template.
        block.CompleteTemplate();
        var copy = Instantiate(block.GameObject);
        var component = copy.GetComponent<EndlessBlock>()!;
        component.used = false;
        component.toDelete = false;
        component.id = block.id;
        copy.GetComponentsInChildren(renderers, true);
        for (var i = 0; i < renderers.Count; i++)
        {
            // Indexes above 253 are left alone; the others move by the offset recorded for the
            // template. Awake records 0 throughout, so for its entries an index of 3 stays 3.
            if (renderers[i].LightmapIndex <= 253)
            {
                renderers[i].LightmapIndex += data.lightmapserializedObjectffset;
            }
        }
        // Keeps the scratch list from holding on to the renderers of a copy that may be destroyed
        // later.
        renderers.Clear();
        copy.SetActive(false);
        // Every copy is registered with the road, whichever cache it ends up in;
        // DestroyAllFromScene undoes this with ForgetCopies.
        Road.AddCopy(copy);
        return copy;
    }

    public int FindOpenBranchIndex(EndlessTrackInternal.BlocksBranch branch) => Road.FindOpenBranchIndex(branch);

    public void OnStartGame()
    {
        // The ambient must be set before the road starts, because the choice of ids and the start
        // block both read it. The runner comes last, since StartRunning reads the head and tokens
        // of the first branch.
        worldBlockID = (TrackID)MapAmbient(GetComponent<TrackController>()!.CurrentAmbient);
        gameStarted = true;
        Road.Start();
        nextRelaxTime = GameTime + GameRandom.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);
        controller?.StartRunning(Road.FirstBranch);
    }

    public void OnGameover()
    {
        // The runner lets go of its branch and blocks before their copies are released. The copies
        // are kept in the caches, so the next run can lay them without building them again.
        controller?.EndRunning();
        if (blocksCache is not null)
        {
            for (var id = blocksCache.Length - 1; id >= 0; id--)
            {
                ReleaseAll(blocksCache[id]);
            }
        }
        ReleaseAll(firstAmbientBlocksCache);
        ReleaseAll(lastAmbientBlocksCache);
        // Back to the unscheduled value, which the check in FixedUpdate skips until a new time is
        // drawn.
        nextRelaxTime = -1f;
        Road.relaxRailsLength = -1f;
        worldBlockID = 0;
        // A seam half laid when the run ended goes with it: the next run starts at the first ambient's start block.
        ambientJustChanged = false;
        spawnFirstAmbientBlock = false;
        firstblock = null;
        lastblock = null;
        gameStarted = false;
    }

    /// <summary>
    /// Draws the time afresh, so no relaxed stretch comes sooner than relaxDeltaTimeMin after the
    /// tutorial.
    /// </summary>
    public void OnTutorialEnd() => nextRelaxTime = GameTime + GameRandom.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);

    /// <summary>The old ambient's end block goes next, then the new ambient's start block.</summary>
    public void ChangeAmbient(TrackID t)
    {
        // Taken before worldBlockID changes, because GetAmbientLastBlock looks up the current
        // ambient; in the other order the seam would get the new ambient's end block.
        lastblock = GetAmbientLastBlock();
        worldBlockID = (TrackID)MapAmbient(t);
        ambientJustChanged = true;
        RunStatistics.AmbientChanges++;
    }

    /// <summary>Index into the world's ambient list of a stage's ambient id.</summary>
    public static int MapAmbient(TrackID t)
    {
        // Ids above 6 are first brought down by 12, then 4 and 5 fold onto 0 and 1. So 14 gives 2,
        // while 17 becomes 5 and then 1; ids 0 to 3 stay as they are.
        var v = (int)t;
        if (v > 6)
        {
            v -= 12;
        }
        return v switch
        {
            4 => 0,
            5 => 1,
            6 => -2,
            _ => v,
        };
    }

    /// <summary>
    /// Leaves blocksCache null and the ambient caches without entries, so no block can be taken
    /// until they are filled again. OnGameover can still follow, as it checks for null.
    /// </summary>
    public void DestroyAllFromScene()
    {
        if (blocksCache is not null)
        {
            for (var id = blocksCache.Length - 1; id >= 0; id--)
            {
                var cache = blocksCache[id];
                for (var i = 0; i < cache.Count; i++)
                {
                    Destroy(cache[i]);
                }
                cache.Clear();
            }
            blocksCache = null;
        }
        DestroyAll(firstAmbientBlocksCache);
        DestroyAll(lastAmbientBlocksCache);
        Road.ForgetCopies();
    }

    public GameObject GetFreeBlock(int id, bool updateFirstAmbientBlock)
    {
        // The seam and the first blocks of a new world count as the world's change.
        var mark = ambientJustChanged || spawnFirstAmbientBlock ? FrameProfile.Begin() : 0;
        // The mark above is taken before this call because the call itself clears the flags that
        // decide it.
        var block = TakeFreeBlock(id, updateFirstAmbientBlock);
        FrameProfile.End(FrameSpan.WorldChange, mark);
        return block;
    }

    /// <summary>
    /// Serves a pending seam first and only then the template asked for. After a change, the first
    /// take returns the end block and the second the start block, both ignoring the id. Without an
    /// end block the start block comes at once, and with neither the take falls through to the
    /// ordinary cache.
    /// </summary>
    private GameObject TakeFreeBlock(int id, bool updateFirstAmbientBlock)
    {
        if (ambientJustChanged)
        {
            ambientJustChanged = false;
            spawnFirstAmbientBlock = true;
            // Passing false makes a missing start block come back as null. With true, an ordinary
            // block would be returned in its place and laid as the start block.
            firstblock = GetAmbientFirstBlock(id, false);
            // The copy comes back active, but the end block may go first, so it is hidden until
            // Take shows it.
            firstblock?.SetActive(false);
            if (lastblock is not null)
            {
                var end = lastblock;
                lastblock = null;
                return Take(end);
            }
            spawnFirstAmbientBlock = false;
            if (firstblock is not null)
            {
                var start = firstblock;
                firstblock = null;
                return Take(start);
            }
        }
        else if (spawnFirstAmbientBlock && firstblock is not null)
        {
            spawnFirstAmbientBlock = false;
            var start = firstblock;
            firstblock = null;
            return Take(start);
        }
        if (updateFirstAmbientBlock)
        {
            // Reached with the flag still set when the end block was laid but no start block was
            // free; an ordinary next block then closes the seam.
            spawnFirstAmbientBlock = false;
        }
        var cache = blocksCache![id];
        for (var i = 0; i < cache.Count; i++)
        {
            if (!cache[i].GetComponent<EndlessBlock>()!.used)
            {
                return Take(cache[i]);
            }
        }
        // All copies are on the road, so the cache grows by one. The new copy stays in it and is
        // found by the scan above once it is free.
        var copy = CreateInstanceForCache(blocks[id], blocksData[id]);
        copy.Transform.Position = System.Numerics.Vector3.Zero;
        cache.Add(copy);
        return Take(copy);
    }

    /// <summary>The current ambient's start-block copy, or null when it has none or it is on the road.</summary>
    public GameObject? GetAmbientFirstBlock(int id, bool startGame)
    {
        // Reserves the copy by marking it used and, unlike GetAmbientLastBlock, also activates it.
        var a = CurrentAmbientIndex;
        var cached = firstAmbientBlocksCache[a];
        if (cached is null && worldBlockList[a].startBlock.IsAlive())
        {
            cached = CreateInstanceForCache(worldBlockList[a].startBlock!, firstAmbientBlocksData[a]);
            firstAmbientBlocksCache[a] = cached;
        }
        GameObject? result = null;
        if (cached is not null && !cached.GetComponent<EndlessBlock>()!.used)
        {
            cached.GetComponent<EndlessBlock>()!.used = true;
            result = cached;
        }
        // For the first block of a branch, an ordinary block stands in when there is no free start
        // block, so TakeFirstBlock always has something to lay.
        if (result is null && startGame)
        {
            return GetFreeBlock(id, false);
        }
        result?.SetActive(true);
        return result;
    }

    /// <summary>The current ambient's end-block copy, marked used but left inactive; null when it has none or it is on the road.</summary>
    public GameObject? GetAmbientLastBlock()
    {
        var a = CurrentAmbientIndex;
        var cached = lastAmbientBlocksCache[a];
        var endBlock = worldBlockList[a].endBlock;
        if (cached is null && endBlock.IsAlive())
        {
            Log.Error(string.Format("Last Block {0}", endBlock!.Name));
            cached = CreateInstanceForCache(endBlock, lastAmbientBlocksData[a]);
            lastAmbientBlocksCache[a] = cached;
        }
        if (cached is null)
        {
            return null;
        }
        var block = cached.GetComponent<EndlessBlock>()!;
        if (block.used)
        {
            Log.Warning("Loaded Last Block " + a);
            return null;
        }
        // Reserved from the moment of the request, though it is laid only at the next take, when
        // Take activates it.
        block.used = true;
        return cached;
    }

    public virtual List<TrackBranch>? PlaceBlock(EndlessTrackInternal.OpenBranch openBranch, TrackBranch activeBranch, GameObject? prevBlock, GameObject newBlock, int nextLinkIndex) =>
        Road.Place(activeBranch, prevBlock, newBlock, nextLinkIndex);

    /// <summary>
    /// Goes through the virtual overload, so an override there covers this call as well.
    /// </summary>
    public List<TrackBranch>? PlaceBlock(EndlessTrackInternal.OpenBranch openBranch, TrackBranch activeBranch, GameObject? prevBlock, GameObject newBlock) =>
        PlaceBlock(openBranch, activeBranch, prevBlock, newBlock, 0);

    public void PushBlock(int openBranchIndex, int nextLinkIndex) => Road.PushBlock(openBranchIndex, nextLinkIndex);

    public bool PopBlock(EndlessTrackInternal.BlocksBranch branch) => Road.PopBlock(branch);

    public void ClearUnlinkedBranches() => Road.ClearUnlinkedBranches();

    public virtual int GetRandomBlockId(int openBranchIndex, int nextLinkIndex)
    {
        var open = Road.openBranches[openBranchIndex];
        // Limits the choice to the current ambient's own ids, so a change of worldBlockID takes
        // effect from the next id chosen. Without a runner the difficulty is 0; with the base
        // runner, 500 m driven gives 25.
        var range = ambientsBlockListIndexes[CurrentAmbientIndex];
        var difficulty = controller?.GetDifficultyValue() ?? 0;
        return Road.ChooseBlockId(blocks, open.lastBlock, nextLinkIndex, range.minIndex, range.maxIndex, difficulty, randomSetSize);
    }

    GameObject IBlockSource.TakeNextBlock(int id) => GetFreeBlock(id, true);

    // A fork's new branch starts with the ambient's start block, except while a seam waits to be laid: then the seam
    // comes first, so an end block never follows the start block it leads to.
    GameObject IBlockSource.TakeFirstBlock(int id) =>
        ambientJustChanged || spawnFirstAmbientBlock ? GetFreeBlock(id, false) : GetAmbientFirstBlock(id, true)!;

    private static GameObject Take(GameObject copy)
    {
        // Seam blocks arrive already marked used; setting the mark again changes nothing for them,
        // so one path serves both kinds of copy.
        copy.SetActive(true);
        copy.GetComponent<EndlessBlock>()!.used = true;
        return copy;
    }

    private static void ReleaseAll(IReadOnlyList<GameObject?> copies)
    {
        for (var i = 0; i < copies.Count; i++)
        {
            // Ambient entries may be null, when the ambient has no start or end block.
            if (copies[i].IsAlive())
            {
                BlockRoad.Release(copies[i]!.GetComponent<EndlessBlock>()!);
            }
        }
    }

    private static void DestroyAll(List<GameObject?> copies)
    {
        for (var i = 0; i < copies.Count; i++)
        {
            Destroy(copies[i]);
        }
        copies.Clear();
    }

    /// <summary>An ambient of a world in the stage configurations.</summary>
    public enum TrackID
    {
        /// <summary>
        /// The numbers matter: once mapped, a value is used directly as the position in
        /// worldBlockList and in the lists kept per ambient.
        /// </summary>
        WORLD_CHUNK_1 = 0,
        WORLD_CHUNK_2 = 1,
        WORLD_CHUNK_3 = 2,
        WORLD_CHUNK_4 = 3,
        WORLD_CHUNK_5 = 4,
        WORLD_CHUNK_6 = 5,
        WORLD_CHUNK_7 = 6,
    }

    /// <summary>One ambient: its ordinary block templates and optional start and end blocks.</summary>
    [Serializable]
    public class TrackData
    {
        /// <summary>
        /// Recorded in BlockData only; this class finds an ambient by its position in
        /// worldBlockList, not by this id.
        /// </summary>
        public TrackID trackStartID;
        public EndlessBlock? startBlock;
        public EndlessBlock? endBlock;
        public EndlessBlock[] blocks = Array.Empty<EndlessBlock>();
    }

    /// <summary>Data recorded with a block copy.</summary>
    public struct BlockData
    {
        public TrackID ambient;
        public int lightmapserializedObjectffset;

        public BlockData(TrackID ambient, int lmOffset)
        {
            this.ambient = ambient;
            lightmapserializedObjectffset = lmOffset;
        }
    }

    /// <summary>The inclusive range of template ids of one ambient.</summary>
    public class MinMaxIndexes
    {
        public int minIndex;
        public int maxIndex;
    }
}
