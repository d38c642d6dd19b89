using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Velorun.Race;

namespace Velorun.Replays;

/// <summary>
/// A replay as bytes: a mark with the format's number, the header as JSON, the steps' runs, the presses and the car's
/// path (each deflated: a driver who taps a control every other step leaves long repeating patterns, a car holding
/// its lane writes zeros), each behind its length, and a SHA-256 of all that before it, so a cut or changed file is
/// told from a sound one. Replays of the first format, which carried no path, are still read (they have no ghost).
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The file name ending of replays.</summary>
    public const string Extension = ".vreplay";

    /// <summary>Replays larger than this are not Velorun's (a ten-minute run takes a few kilobytes).</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    // No recording inflates past this: a day of racing is far less.
    private const int MaxSectionBytes = 64 * 1024 * 1024;

    /// <summary>The format this build writes; it reads this one and the first.</summary>
    public const int Format = 2;

    private const int PathlessFormat = 1;

    private static readonly byte[] MarkStem = "VELORUN-REPLAY-"u8.ToArray();

    public ReplayFile(ReplayHeader header, byte[] steps, byte[] presses, byte[] path)
    {
        Header = header;
        Steps = steps;
        Presses = presses;
        Path = path;
    }

    public ReplayHeader Header { get; }

    public byte[] Steps { get; }

    public byte[] Presses { get; }

    /// <summary>The car's path as <see cref="PathRecorder"/> wrote it; empty in a replay of the first format.</summary>
    public byte[] Path { get; }

    public byte[] ToBytes()
    {
        var body = new TapeBytes(1024);
        foreach (var b in Mark(Format))
        {
            body.Add(b);
        }
        Section(body, JsonSerializer.SerializeToUtf8Bytes(Header));
        Section(body, Deflate(Steps));
        Section(body, Deflate(Presses));
        Section(body, Deflate(Path));
        var hash = SHA256.HashData(body.Span);
        return [.. body.Span, .. hash];
    }

    /// <summary>Reads a replay's bytes, or says in a few words why they are not a whole Velorun replay.</summary>
    public static ReplayFile? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        var format = FormatOf(bytes, out var markLength);
        if (format is null)
        {
            problem = "it is not a Velorun replay";
            return null;
        }
        if (format is not (PathlessFormat or Format))
        {
            problem = "it is a replay of format " + format + ", and this build reads formats " + PathlessFormat + " and " + Format;
            return null;
        }
        if (bytes.Length < markLength + SHA256.HashSizeInBytes
            || !SHA256.HashData(bytes[..^SHA256.HashSizeInBytes]).AsSpan().SequenceEqual(bytes[^SHA256.HashSizeInBytes..]))
        {
            problem = "it is cut short or has been changed (its check does not match)";
            return null;
        }
        var body = bytes[..^SHA256.HashSizeInBytes];
        var at = markLength;
        var path = (Start: 0, Length: 0);
        if (!Section(body, ref at, out var header) || !Section(body, ref at, out var steps)
            || !Section(body, ref at, out var presses) || (format == Format && !Section(body, ref at, out path)) || at != body.Length)
        {
            problem = "its sections are damaged";
            return null;
        }
        ReplayHeader? read;
        try
        {
            read = JsonSerializer.Deserialize<ReplayHeader>(body.Slice(header.Start, header.Length));
        }
        catch (JsonException)
        {
            read = null;
        }
        if (read is null)
        {
            problem = "its header is damaged";
            return null;
        }
        var stepBytes = Inflate(body.Slice(steps.Start, steps.Length));
        var pressBytes = Inflate(body.Slice(presses.Start, presses.Length));
        var pathBytes = format == Format ? Inflate(body.Slice(path.Start, path.Length)) : Array.Empty<byte>();
        if (stepBytes is null || pressBytes is null || pathBytes is null)
        {
            problem = "its sections are damaged";
            return null;
        }
        problem = null;
        return new ReplayFile(read, stepBytes, pressBytes, pathBytes);
    }

    /// <summary>The mark a replay of <paramref name="format"/> starts with.</summary>
    public static byte[] Mark(int format) => [.. MarkStem, .. System.Text.Encoding.ASCII.GetBytes(format.ToString(CultureInfo.InvariantCulture)), (byte)'\n'];

    // The number after the stem, up to the line's end; null when the bytes do not start with a replay's mark.
    private static int? FormatOf(ReadOnlySpan<byte> bytes, out int markLength)
    {
        markLength = 0;
        if (!bytes.StartsWith(MarkStem))
        {
            return null;
        }
        var number = 0;
        for (var i = MarkStem.Length; i < bytes.Length && i < MarkStem.Length + 6; i++)
        {
            if (bytes[i] == (byte)'\n' && i > MarkStem.Length)
            {
                markLength = i + 1;
                return number;
            }
            if (bytes[i] is < (byte)'0' or > (byte)'9')
            {
                return null;
            }
            number = number * 10 + (bytes[i] - '0');
        }
        return null;
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(bytes);
        }
        return packed.ToArray();
    }

    private static byte[]? Inflate(ReadOnlySpan<byte> packed)
    {
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            using var bytes = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = deflate.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (bytes.Length + n > MaxSectionBytes)
                {
                    return null;
                }
                bytes.Write(chunk, 0, n);
            }
            return bytes.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static void Section(TapeBytes into, ReadOnlySpan<byte> section)
    {
        into.AddNumber(section.Length);
        foreach (var b in section)
        {
            into.Add(b);
        }
    }

    private static bool Section(ReadOnlySpan<byte> body, ref int at, out (int Start, int Length) section)
    {
        section = default;
        if (!TapeBytes.ReadNumber(body, ref at, out var length) || length > body.Length - at)
        {
            return false;
        }
        section = (at, (int)length);
        at += (int)length;
        return true;
    }
}
