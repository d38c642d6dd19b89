using Velorun.Foundation;

namespace Velorun.Track;

/// <summary>An ordered run of tokens without forks, turning a token and a longitudinal into a track position.</summary>
public class TrackBranch : IComparable<TrackBranch>
{
    public float startLength;
    public int mask = -1;
    public float lenScale = 1f;
    public float invLenScale = 1f;
    public float length;
    public List<BranchToken> branchTokens = new();

    public float Length => length;

    public float LengthScale
    {
        get => lenScale;
        set
        {
            lenScale = value;
            invLenScale = 1f / value;
        }
    }

    public int Count => branchTokens.Count;

    public Mark this[int tokenIndex] => branchTokens[tokenIndex].token;

    public void Clear()
    {
        length = 0f;
        branchTokens.Clear();
    }

    /// <summary>Empties the branch for another road, keeping the room its token list has grown.</summary>
    public void Reset()
    {
        Clear();
        startLength = 0f;
        mask = -1;
        LengthScale = 1f;
    }

    public void AddToken(Mark token)
    {
        token.LinkToTrack(this, Count);
        branchTokens.Add(new BranchToken(token, length));
        length += token.Length;
    }

    public float GetTrackPosition(Mark token, float longitudinal) =>
        startLength + lenScale * (branchTokens[token.TrackBranchIndex].startLength + token.Length * longitudinal);

    /// <summary>The token at a track position; a position on a boundary resolves to the end of the earlier token.</summary>
    public Mark EvaluateAt(float offset, float trasversal, out Vector3G pos, out Vector3G tang)
    {
        var d = (offset - startLength) * invLenScale;
        var lo = 0;
        var hi = branchTokens.Count - 1;
        var found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var s = branchTokens[mid].startLength;
            if (s == d)
            {
                found = mid;
                break;
            }
            if (s < d)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        var index = found >= 0 ? found - 1 : lo - 1;
        index = Math.Clamp(index, 0, branchTokens.Count - 1);
        var entry = branchTokens[index];
        var longitudinal = Math.Clamp((d - entry.startLength) / entry.token.Length, 0f, 1f);
        entry.token.TokenToWorld(longitudinal, trasversal, out pos, out tang);
        return entry.token;
    }

    public int CompareTo(TrackBranch? other) => other is null ? 1 : startLength.CompareTo(other.startLength);

    /// <summary>
    /// A token of the branch with the distance from the branch's start to the token's start edge; a value, so laying
    /// a block adds no object per token.
    /// </summary>
    public struct BranchToken : IComparable<BranchToken>
    {
        public Mark token;
        public float startLength;

        public BranchToken(Mark token, float startLength)
        {
            this.token = token;
            this.startLength = startLength;
        }

        public readonly int CompareTo(BranchToken other) => startLength.CompareTo(other.startLength);
    }
}
