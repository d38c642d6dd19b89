/*
 * Checks that a looped read fills the whole buffer and returns where the next read goes on.
 */
using Velorun.Engine;

namespace Velorun.Engine.Tests.Audio;

public sealed class LoopReaderTests
{
    /// <summary>
    /// The cursor counts frames, not samples, and wraps: 7 in a loop of five starts at 2. In the
    /// stereo row cursor 1 means sample 2, and three frames from there lead back to 1.
    /// </summary>
    [Theory]
    // channels, cursor, buffer length, expected samples, next cursor
    [InlineData(1, 0, 3, "0 1 2", 3)]
    [InlineData(1, 3, 4, "3 4 0 1", 2)]
    [InlineData(1, 4, 12, "4 0 1 2 3 4 0 1 2 3 4 0", 1)]
    [InlineData(1, 7, 2, "2 3", 4)]
    [InlineData(2, 1, 6, "2 3 4 5 0 1", 1)]
    public void A_loop_reads_on_round_its_end_without_a_gap(int channels, int cursor, int length, string expected, int next)
    {
        var samples = channels == 1 ? new float[] { 0, 1, 2, 3, 4 } : new float[] { 0, 1, 2, 3, 4, 5 };
        var output = new float[length];

        var after = LoopReader.Read(samples, channels, cursor, output);

        Assert.Equal(expected, string.Join(' ', output));
        Assert.Equal(next, after);
    }
}
