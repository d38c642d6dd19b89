/*
 * Checks the bytes of a replay file: what ToBytes writes must come back from Parse, and a wrong
 * mark or a missing section must give null with a reason. A file is a mark line, then sections
 * each led by their length, then a SHA-256 hash of everything before it. FirstFormat builds the
 * older layout by hand, through Section and Deflated, and the best-run tests use it too.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Velorun.Race;
using Velorun.Replays;

namespace Velorun.Game.Tests.Replays;

/// <summary>A replay carries its car's path; one written before paths were kept still reads, without one; a later format is refused.</summary>
public class ReplayFormatTests
{
    private static readonly ReplayHeader Header = new() { version = "1.0.0", mode = "Single", steps = 2, report = new RunReport { score = 7 } };

    /// <summary>
    /// Fifty samples 0.1 s apart and 4 m further each time, so a steady 40 m/s from z 20 to z 216.
    /// </summary>
    private static byte[] SomePath()
    {
        var r = new PathRecorder();
        for (var i = 0; i < 50; i++)
        {
            r.Sample(i * 0.1, new Vector3(0f, 0f, 20f + 4f * i), 0f);
        }
        return r.Bytes();
    }

    [Fact]
    public void The_path_comes_back_whole_with_the_steps_and_presses()
    {
        var path = SomePath();
        var bytes = new ReplayFile(Header, [2, 4], [3, 1], path).ToBytes();

        var read = ReplayFile.Parse(bytes, out var problem);

        Assert.Null(problem);
        // The mark takes 17 bytes, 16 characters and the line feed; the refusal test below cuts at
        // the same length.
        Assert.StartsWith("VELORUN-REPLAY-2\n", System.Text.Encoding.ASCII.GetString(bytes, 0, 17));
        Assert.Equal(path, read!.Path);
        Assert.Equal([2, 4], read.Steps);
        Assert.Equal(7, read.Header.report.score);
    }

    [Fact]
    public void A_replay_of_the_first_format_reads_with_no_path()
    {
        var read = ReplayFile.Parse(FirstFormat(Header, [2, 4], [3, 1]), out var problem);

        Assert.Null(problem);
        Assert.Empty(read!.Path);
        Assert.Equal([3, 1], read.Presses);
    }

    [Theory]
    [InlineData("VELORUN-REPLAY-3\n", "it is a replay of format 3, and this build reads formats 1 and 2")]
    [InlineData("VELORUN-REPLAY-12\n", "it is a replay of format 12, and this build reads formats 1 and 2")]
    [InlineData("VELORUN-REPLAY-\n", "it is not a Velorun replay")]
    [InlineData("VELORUN-REPLAY-2x\n", "it is not a Velorun replay")]
    [InlineData("VELORUN-REPLAY-2", "it is not a Velorun replay")]
    public void A_mark_of_another_format_or_none_is_refused_with_its_reason(string mark, string reason)
    {
        var sound = new ReplayFile(Header, [2, 4], [], SomePath()).ToBytes();
        // Only the mark is swapped and the old hash stays, so it no longer matches. The expected
        // reasons still speak of the mark, which means it has to be judged before the hash.
        byte[] bytes = [.. System.Text.Encoding.ASCII.GetBytes(mark), .. sound.AsSpan(17)];

        Assert.Null(ReplayFile.Parse(bytes, out var problem));
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void A_second_format_replay_cut_before_its_path_is_refused()
    {
        // A first-format body under the second format's mark: the path's section is missing.
        var old = FirstFormat(Header, [2, 4], []);
        // Takes the old mark off the front and the 32 bytes of the hash off the end, which leaves
        // the three sections.
        byte[] body = [.. ReplayFile.Mark(2), .. old.AsSpan(ReplayFile.Mark(1).Length, old.Length - ReplayFile.Mark(1).Length - 32)];
        // The hash is made anew over the changed body; otherwise the replay could be refused for
        // its hash and the missing section would go untested.
        byte[] bytes = [.. body, .. SHA256.HashData(body)];

        Assert.Null(ReplayFile.Parse(bytes, out var problem));
        Assert.Equal("its sections are damaged", problem);
    }

    /// <summary>A replay as the first format wrote it: the mark, the header and the deflated steps and presses, then the check.</summary>
    public static byte[] FirstFormat(ReplayHeader header, byte[] steps, byte[] presses)
    {
        var body = new List<byte>(ReplayFile.Mark(1));
        Section(body, JsonSerializer.SerializeToUtf8Bytes(header));
        Section(body, Deflated(steps));
        Section(body, Deflated(presses));
        // The hash covers the mark as well as the sections, so it can only be added once the body
        // is complete.
        return [.. body, .. SHA256.HashData(body.ToArray())];
    }

    /// <summary>
    /// Puts the section's length in front of it, so that a reader knows where it ends and the next
    /// begins.
    /// </summary>
    private static void Section(List<byte> body, byte[] section)
    {
        var length = new TapeBytes(8);
        length.AddNumber(section.Length);
        body.AddRange(length.Span.ToArray());
        body.AddRange(section);
    }

    private static byte[] Deflated(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // The inner block closes the deflate stream before the bytes are taken, because its last
        // bytes are written only on closing.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(bytes);
        }
        return packed.ToArray();
    }
}
