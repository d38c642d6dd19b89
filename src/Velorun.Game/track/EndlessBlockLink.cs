using Velorun.Engine;

namespace Velorun.Track;

/// <summary>
/// A connection point of a block: its transform is the frame where blocks meet. Exits carry the lists of blocks
/// admitted after them and, on a fork, the first token of the road leaving through them.
/// </summary>
public class EndlessBlockLink : Behaviour
{
    public const string OnPopFromTrackMessage = "OnPopFromTrack";

    public List<EndlessBlock> blackList = new();
    public List<EndlessBlock> whiteList = new();
    public Mark? firstBranchToken;
    [NonSerialized]
    public EndlessTrackInternal.BlocksBranch? branch;

    public void OnPopFromTrack() => branch = null;

    /// <summary>Whether a template of that id may follow this exit.</summary>
    public bool Admits(int blockId)
    {
        if (whiteList.Count > 0)
        {
            return Contains(whiteList, blockId);
        }
        return !Contains(blackList, blockId);
    }

    private static bool Contains(List<EndlessBlock> list, int blockId)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].id == blockId)
            {
                return true;
            }
        }
        return false;
    }
}
