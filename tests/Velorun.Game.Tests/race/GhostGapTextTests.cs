/*
 * Checks the text that GhostGapText writes into a caller's character buffer. Write returns how
 * many characters it used, and only that part of the buffer is the line.
 */
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

/// <summary>The display's ghost line: a split in seconds (+ slower) and a gap in metres (+ ahead), as the game writes them.</summary>
public class GhostGapTextTests
{
    /// <summary>
    /// The sign follows the rounded figure: -0.04 reads 0.0 without a minus, while 0.06 reads +0.1.
    /// A null split leaves out the seconds and the slash.
    /// </summary>
    [Theory]
    [InlineData(1.44, -120.2f, "GHOST +1.4 s / −120 m")]
    [InlineData(-0.96, 35.4f, "GHOST −1.0 s / +35 m")]
    [InlineData(0.04, 0.3f, "GHOST 0.0 s / 0 m")]
    [InlineData(-0.04, -0.4f, "GHOST 0.0 s / 0 m")]
    [InlineData(0.06, -0.6f, "GHOST +0.1 s / −1 m")]
    [InlineData(125.0, -9999f, "GHOST +125.0 s / −9999 m")]
    [InlineData(null, 250.4f, "GHOST +250 m")]
    public void The_line_reads_the_split_and_the_gap_with_their_signs(double? secondsBehind, float metresAhead, string expected)
    {
        Span<char> line = stackalloc char[GhostGapText.MAX_LENGTH];

        var n = GhostGapText.Write(line, secondsBehind, metresAhead);

        Assert.Equal(expected, line[..n].ToString());
    }

    [Fact]
    public void The_longest_line_fits_its_room()
    {
        Span<char> line = stackalloc char[GhostGapText.MAX_LENGTH];

        var n = GhostGapText.Write(line, -999_999.9, -9_999_999f);

        // This line is 30 characters long, and 9,999,999 is still exact as a float.
        Assert.Equal("GHOST −999999.9 s / −9999999 m", line[..n].ToString());
    }
}
