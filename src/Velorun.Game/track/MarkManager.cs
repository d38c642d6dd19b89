/*
 * Locates a world position on the road network by a breadth-first walk over token links. The start
 * is the given token, else the first token of the given branch, else one found through
 * LevelManager's index, so a search without either needs that index to be initialized. GetTokens
 * does the walk and asks each token for the position's coordinates; the GetToken overloads stop it
 * at the first hit. Only tokens linked to the start, directly or through others, can be found.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>Finds the tokens under a world position by walking linked tokens from a start token.</summary>
public class MarkManager : Singleton<MarkManager>
{
    public const string TokensCategory = "tokens";

    /// <summary>
    /// Tolerances in token coordinates, not world units: 0.1 lengthwise on a piece 50 long accepts
    /// positions up to 5 beyond either end.
    /// </summary>
    public float longitudinalExt = MathC.Epsilon;
    public float trasversalExt = MathC.Epsilon;

    [NonSerialized]
    private Mark[] tokens = Array.Empty<Mark>();

    public Mark[] Tokens => tokens;

    /// <summary>
    /// Taken once, inactive tokens included; tokens created later are not in it.
    /// </summary>
    protected override void Awake() => tokens = FindObjectsOfType<Mark>(true).ToArray();

    public List<TokenHit> GetTokens(Vector3G worldPos) => GetTokens(worldPos, null, null, false, -1);

    public List<TokenHit> GetTokens(Vector3G worldPos, Mark? startToken) => GetTokens(worldPos, startToken, null, false, -1);

    /// <summary>Hits in breadth-first order from the start token, within the tolerances.</summary>
    public List<TokenHit> GetTokens(Vector3G worldPos, Mark? startToken, TrackBranch? trackBranch, bool exitAtFirstHit, int branchMask)
    {
        var result = new List<TokenHit>();
        if (startToken is null && trackBranch is not null && trackBranch.Count > 0)
        {
            startToken = trackBranch[0];
        }
        startToken ??= FindStartToken(worldPos);
        if (startToken is null)
        {
            return result;
        }
        var queue = new Queue<Mark>();
        // Kept sorted by id for the binary search in Visit; a single entry is sorted already.
        var visited = new List<int> { startToken.UniqueId };
        queue.Enqueue(startToken);
        while (queue.Count > 0)
        {
            var token = queue.Dequeue();
            token.WorldToToken(worldPos, out var longitudinal, out var trasversal);
            var branch = token.TrackBranch;
            // A token that fails any test is not reported, but its links are still followed below,
            // so the walk crosses misses and other branches. The mask applies only to tokens that
            // have a branch, and −1 passes every non-zero branch mask.
            if (longitudinal >= -longitudinalExt && longitudinal <= 1f + longitudinalExt
                && trasversal >= -1f - trasversalExt && trasversal <= 1f + trasversalExt
                && (trackBranch is null || branch == trackBranch)
                && (branch is null || (branch.mask & branchMask) != 0))
            {
                // Going back through TokenToWorld gives the point on the road surface, without the
                // height the position had above it.
                token.TokenToWorld(longitudinal, trasversal, out var pos, out var tang);
                result.Add(new TokenHit { token = token, position = pos, tangent = tang, longitudinal = longitudinal, trasversal = trasversal });
                if (exitAtFirstHit)
                {
                    return result;
                }
            }
            Visit(token.nextLinks, visited, queue);
            Visit(token.prevLinks, visited, queue);
        }
        return result;
    }

    public bool GetToken(Vector3G worldPos, out TokenHit? hitInfo) => GetToken(worldPos, null, null, out hitInfo);

    public bool GetToken(Vector3G worldPos, Mark? startToken, out TokenHit? hitInfo) => GetToken(worldPos, startToken, null, out hitInfo);

    public bool GetToken(Vector3G worldPos, Mark? startToken, TrackBranch? trackBranch, out TokenHit? hitInfo)
    {
        var hits = GetTokens(worldPos, startToken, trackBranch, true, -1);
        hitInfo = hits.Count > 0 ? hits[0] : null;
        return hitInfo is not null;
    }

    private static Mark? FindStartToken(Vector3G worldPos)
    {
        var index = LevelManager.Instance;
        if (index is null)
        {
            return null;
        }
        // A zero-size box asks for tokens whose own box meets the position. Failing that, any
        // token of the level will do as a start, because the walk can still reach the right one
        // through links.
        var found = index.Query(new BoundsG(worldPos, Vector3G.zero), TokensCategory, -1);
        if (found.Length == 0)
        {
            found = index.Query(TokensCategory);
        }
        return found.Length == 0 ? null : found[0].GetComponent<Mark>();
    }

    private static void Visit(List<Mark> links, List<int> visited, Queue<Mark> queue)
    {
        for (var i = 0; i < links.Count; i++)
        {
            var id = links[i].UniqueId;
            var at = visited.BinarySearch(id);
            if (at < 0)
            {
                // A negative search result is the complement of the insertion index: in [3, 8], id
                // 5 gives −2, and ~(−2) = 1 puts it between them.
                visited.Insert(~at, id);
                queue.Enqueue(links[i]);
            }
        }
    }

    /// <summary>A token found under a position, with the position's token coordinates and the road point there.</summary>
    public class TokenHit
    {
        public Mark token = null!;
        public Vector3G position;
        public Vector3G tangent;
        public float longitudinal;
        public float trasversal;
    }
}
