/*
 * Awake walks the tokens from startToken along each token's first next link and collects them in
 * Branch. Initialize then asks the parent's Track for the nodes whose branches hold the tokens
 * just before the first and just after the last one. It must run after Awake, which finds the
 * track and fills the branch; without either, the link arrays stay empty.
 */
using Velorun.Engine;

namespace Velorun.Track;

/// <summary>Turns a run of linked tokens of a laid-out level into a branch and links it to the branches around it.</summary>
public class BranchNode : Behaviour
{
    public int mask = -1;
    public Mark? startToken;
    public Mark? endToken;

    [NonSerialized]
    private Track? track;
    [NonSerialized]
    private TrackBranch? branch;
    private bool noThrough;
    private bool loop;
    [NonSerialized]
    private BranchNode[] prevLinks = Array.Empty<BranchNode>();
    [NonSerialized]
    private BranchNode[] nextLinks = Array.Empty<BranchNode>();

    /// <summary>The node's branch; the same object from creation on, so the track can file it before the node wakes.</summary>
    public TrackBranch Branch => branch ??= new TrackBranch();

    public bool NoThrough => noThrough;

    public bool Loop => loop;

    public BranchNode[] PrevLinks => prevLinks;

    public BranchNode[] NextLinks => nextLinks;

    protected override void Awake()
    {
        track = Transform.Parent?.GameObject.GetComponent<Track>();
        var branch = Branch;
        branch.startLength = 0f;
        branch.mask = mask;
        var token = startToken;
        while (token is not null)
        {
            branch.AddToken(token);
            // The end token is already added when the walk stops here. On a ring of tokens
            // endToken has to be on the path, since no token there runs out of next links.
            if (token == endToken || token.nextLinks.Count == 0)
            {
                break;
            }
            token = token.nextLinks[0];
        }
        if (branch.Count == 0)
        {
            return;
        }
        var first = branch[0];
        var last = branch[branch.Count - 1];
        noThrough = last.nextLinks.Count == 0;
        // Both directions must agree: with tokens A, B, C, A must list C before it and C must list
        // A after it.
        loop = first.prevLinks.Contains(last) && last.nextLinks.Contains(first);
    }

    public void Initialize()
    {
        if (track is null || Branch.Count == 0)
        {
            return;
        }
        var first = Branch[0];
        var last = Branch[Branch.Count - 1];
        prevLinks = NodesOf(first.prevLinks);
        nextLinks = NodesOf(last.nextLinks);
    }

    private BranchNode[] NodesOf(List<Mark> tokens)
    {
        var nodes = new List<BranchNode>(tokens.Count);
        for (var i = 0; i < tokens.Count; i++)
        {
            var tokenBranch = tokens[i].TrackBranch;
            // A token with no branch, or whose branch the track has no node for, is skipped, so
            // the result can be shorter than the token list.
            var node = tokenBranch is null ? null : track!.GetNodeFromBranch(tokenBranch);
            if (node is not null)
            {
                nodes.Add(node);
            }
        }
        return nodes.ToArray();
    }
}
