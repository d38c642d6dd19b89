namespace Velorun.Engine;

/// <summary>Reads a looping clip's interleaved samples into a stream buffer, wrapping from its end to its start.</summary>
internal static class LoopReader
{
    /// <summary>Fills <paramref name="output"/> from frame <paramref name="cursor"/> on; returns the frame to read next.</summary>
    public static int Read(ReadOnlySpan<float> samples, int channels, int cursor, Span<float> output)
    {
        var frames = samples.Length / channels;
        if (frames == 0)
        {
            output.Clear();
            return 0;
        }
        var at = cursor % frames * channels;
        var written = 0;
        while (written < output.Length)
        {
            var count = Math.Min(output.Length - written, samples.Length - at);
            samples.Slice(at, count).CopyTo(output[written..]);
            written += count;
            at += count;
            if (at >= samples.Length)
            {
                at = 0;
            }
        }
        return at / channels;
    }
}
