using Velorun.Engine;

namespace Velorun.Track;

/// <summary>What a generator supplies to the road it grows: the block choice, block copies and their placement.</summary>
internal interface IBlockSource
{
    EndlessPlayer? Runner { get; }

    int GetRandomBlockId(int openBranchIndex, int nextLinkIndex);

    /// <summary>A copy for a branch that already holds blocks.</summary>
    GameObject TakeNextBlock(int id);

    /// <summary>A copy for the first block of an empty branch.</summary>
    GameObject TakeFirstBlock(int id);

    List<TrackBranch>? PlaceBlock(EndlessTrackInternal.OpenBranch openBranch, TrackBranch activeBranch, GameObject? prevBlock, GameObject newBlock, int nextLinkIndex);
}
