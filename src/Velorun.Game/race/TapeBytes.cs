namespace Velorun.Race;

/// <summary>A byte buffer that grows in chunks, and the variable-length numbers a recording is written in.</summary>
public sealed class TapeBytes
{
    private byte[] bytes;

    public TapeBytes(int capacity) => bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => bytes.AsSpan(0, Length);

    /// <summary>Empties the buffer, keeping its room.</summary>
    public void Clear() => Length = 0;

    public void Add(byte value)
    {
        if (Length == bytes.Length)
        {
            // Doubling: a run's buffers grow a handful of times at most, never once a step.
            Array.Resize(ref bytes, bytes.Length * 2);
        }
        bytes[Length++] = value;
    }

    /// <summary>Seven bits a byte, the high bit saying more follow.</summary>
    public void AddNumber(long value)
    {
        var v = (ulong)value;
        while (v >= 0x80)
        {
            Add((byte)(v | 0x80));
            v >>= 7;
        }
        Add((byte)v);
    }

    /// <summary>Reads a number written by <see cref="AddNumber"/> at <paramref name="at"/>; false when the bytes end first or it runs too long.</summary>
    public static bool ReadNumber(ReadOnlySpan<byte> source, ref int at, out long value)
    {
        value = 0;
        for (var shift = 0; shift < 63; shift += 7)
        {
            if (at >= source.Length)
            {
                return false;
            }
            var b = source[at++];
            value |= (long)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value >= 0;
            }
        }
        return false;
    }
}
