/*
 * Turns a replay's path or bytes into the parsed file paired with its playback, or into null and
 * one reason. Load only fetches the bytes; Of parses them, compares the header with the build and
 * then decodes the tape. The first stage to fail ends the work, so a result from either method has
 * passed them all.
 */
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Replays;

/// <summary>A replay read and checked against this build before anything of it runs.</summary>
public sealed record ReplayCheck(ReplayFile Replay, TapePlayback Playback)
{
    /// <summary>
    /// Matched exactly, so a mode in other letter case or written as a number is refused.
    /// </summary>
    private static readonly string[] Modes = Enum.GetNames<GameMode>();

    /// <summary>The replay at <paramref name="path"/> when this build can race it again; otherwise null and why not.</summary>
    public static ReplayCheck? Load(string path, ReplayBuild build, out string? problem)
    {
        var bytes = GuardedFile.Read(path, ReplayFile.MaxBytes, out var readProblem);
        if (bytes is null)
        {
            // An empty reason with no bytes is taken to mean the file is missing.
            problem = readProblem.Length == 0 ? "there is no such file" : readProblem;
            return null;
        }
        return Of(bytes, build, out problem);
    }

    /// <summary>A replay's bytes when this build can race them again; otherwise null and why not.</summary>
    public static ReplayCheck? Of(ReadOnlySpan<byte> bytes, ReplayBuild build, out string? problem)
    {
        var replay = ReplayFile.Parse(bytes, out problem);
        if (replay is null)
        {
            return null;
        }
        var h = replay.Header;
        // The first failing test gives the reason. A header without a tape number reads as 0 and
        // stops here. With 5 worlds, 0 to 4 pass; a negative bet fails in every mode, but the
        // upper bound applies only in Multi.
        problem = h.tape != ReplayHeader.StepTape ? "it was recorded by an older build, which counted its presses by frame"
            : h.version != build.Version ? "it was recorded by Velorun " + h.version + " and this is " + build.Version
            : h.contentHash != build.ContentHash ? "it was raced on other game data (" + h.contentHash + ", this build's is " + build.ContentHash + ")"
            : Array.IndexOf(Modes, h.mode) < 0 ? "it names a mode the game does not have, '" + h.mode + "'"
            : h.world < 0 || h.world >= build.Worlds ? "it names world " + h.world + ", which the content does not have"
            : h.car < 0 || h.car >= build.Cars ? "it names car " + h.car + ", which the content does not have"
            : h.bet < 0 || (h.mode == nameof(GameMode.Multi) && h.bet >= build.Bets) ? "it names bet " + h.bet + ", which the content does not have"
            : null;
        if (problem is not null)
        {
            return null;
        }
        var playback = TapePlayback.TryRead(replay.Steps, replay.Presses, out problem);
        if (playback is null)
        {
            return null;
        }
        // The file's hash shows the bytes are unchanged, not that header and tape agree, so the
        // counts are compared here.
        if (playback.StepCount != h.steps)
        {
            problem = "its steps do not add up to the " + h.steps + " its header gives";
            return null;
        }
        playback.CodeDriven = h.codeDriven;
        return new ReplayCheck(replay, playback);
    }
}
