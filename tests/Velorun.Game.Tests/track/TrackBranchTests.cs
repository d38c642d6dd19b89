/*
 * Checks how a branch collects tokens, sums their lengths and converts between track positions and
 * places on a token. Branch builds the shared fixture of three tokens with a start offset and a
 * length scale, so the tests must account for both.
 */
using Velorun.Track;
using static Velorun.Game.Tests.Track.TrackScene;

namespace Velorun.Game.Tests.Track;

public class TrackBranchTests
{
    /// <summary>
    /// With start 100 and scale 2, the 10, 20 and 30 m tokens cover positions 100 to 120, 120 to
    /// 160 and 160 to 220.
    /// </summary>
    private static (TrackBranch Branch, Mark[] Tokens) Branch()
    {
        var tokens = new[] { Straight(10f, 4f), Straight(20f, 4f), Straight(30f, 4f) };
        var branch = new TrackBranch { startLength = 100f, LengthScale = 2f };
        foreach (var t in tokens)
        {
            branch.AddToken(t);
        }
        return (branch, tokens);
    }

    [Fact]
    public void Adding_tokens_links_them_in_order_and_sums_their_lengths()
    {
        using var scene = new TrackScene();
        var (branch, tokens) = Branch();

        // The length is the plain sum of the tokens, without the scale of 2.
        Assert.Equal(60f, branch.Length);
        Assert.Equal(3, branch.Count);
        Assert.Equal(1, tokens[1].TrackBranchIndex);
        Assert.Same(branch, tokens[2].TrackBranch);
        Assert.True(tokens[0].IsTrackToken);
        // 100 + 2 * (10 + 0.5 * 20) = 140.
        Assert.Equal(140f, branch.GetTrackPosition(tokens[1], 0.5f));
    }

    [Theory]
    [InlineData(140f, 1, 0.5f)]
    // A boundary resolves to the end of the earlier token.
    [InlineData(120f, 0, 1f)]
    [InlineData(160f, 1, 1f)]
    [InlineData(100f, 0, 0f)]
    // Out of range clamps to the ends.
    [InlineData(50f, 0, 0f)]
    [InlineData(500f, 2, 1f)]
    public void EvaluateAt_finds_the_token_and_its_longitudinal(float offset, int expectedToken, float expectedLongitudinal)
    {
        using var scene = new TrackScene();
        var (branch, tokens) = Branch();

        var token = branch.EvaluateAt(offset, 0f, out var pos, out _);

        Assert.Same(tokens[expectedToken], token);
        // The tokens all start at the origin and are not laid end to end, so z is the distance
        // within the found token alone.
        Assert.Equal(expectedLongitudinal * token.lengthOrRadius, pos.z, 3);
    }

    [Fact]
    public void Clearing_empties_the_branch_but_tokens_keep_their_link()
    {
        using var scene = new TrackScene();
        var (branch, tokens) = Branch();

        branch.Clear();

        Assert.Equal(0, branch.Count);
        Assert.Equal(0f, branch.Length);
        // A token's link to its branch survives Clear, so a set link does not prove that the
        // branch still holds the token.
        Assert.Same(branch, tokens[0].TrackBranch);
    }
}
