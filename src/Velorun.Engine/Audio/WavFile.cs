/*
 * Turns a clip into an uncompressed WAV image in memory and can save it to disk. ToBytes sizes the
 * buffer from the sample count, lets WriteHeader fill the fixed header, then converts the samples
 * one by one with ToPcm16; Write only adds the file output.
 */
using System.Buffers.Binary;

namespace Velorun.Engine;

/// <summary>Writes clips as 16-bit PCM WAV, the form sound devices and audio tools take without fuss.</summary>
public static class WavFile
{
    private const int HeaderSize = 44;

    /// <summary>The whole file in memory.</summary>
    public static byte[] ToBytes(AudioClip clip)
    {
        var data = clip.Data;
        // Two bytes per sample over all channels: 1000 samples give a 2044-byte array.
        var bytes = new byte[HeaderSize + data.Length * 2];
        var span = bytes.AsSpan();
        WriteHeader(span, clip, data.Length * 2);
        var body = span[HeaderSize..];
        for (var i = 0; i < data.Length; i++)
        {
            // Scaling by 32767 keeps both signs symmetric: 1 gives 32767 and -1 gives -32767, so
            // -32768 is never written.
            BinaryPrimitives.WriteInt16LittleEndian(body.Slice(i * 2, 2), ToPcm16(data[i]));
        }
        return bytes;
    }

    public static void Write(AudioClip clip, string path) => File.WriteAllBytes(path, ToBytes(clip));

    /// <summary>A float sample clamped to -1..1 as a 16-bit integer.</summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    private static void WriteHeader(Span<byte> h, AudioClip clip, int dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own 8-byte tag and size field, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        // Format 1 is plain integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
