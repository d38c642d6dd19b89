/*
 * Turns a replay file into a parsed replay and a tape to race from, or into null and a reason.
 * Load reads a bounded number of bytes, parses them, holds the header against this build and then
 * reads the tape, stopping at the first failure. The reason is a clause without a full stop, since
 * Program sets it inside its own sentence.
 */
using Velorun.Cli;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Replays;

/// <summary>A replay named on the command line, read and checked against this build before anything runs.</summary>
public sealed record ReplayCheck(ReplayFile Replay, TapePlayback Playback)
{
    /// <summary>The replay at <paramref name="path"/> when this build can race it again; otherwise null and why not.</summary>
    public static ReplayCheck? Load(string path, ContentLimits content, string version, string contentHash, out string? problem)
    {
        var bytes = GuardedFile.Read(path, ReplayFile.MaxBytes, out var readProblem);
        if (bytes is null)
        {
            // An empty read problem is how a missing file shows itself.
            problem = readProblem.Length == 0 ? "there is no such file" : readProblem;
            return null;
        }
        var replay = ReplayFile.Parse(bytes, out problem);
        if (replay is null)
        {
            return null;
        }
        var h = replay.Header;
        // The first test that fails gives the reason. Indexes count from zero: with 5 worlds,
        // world 4 passes and 5 is refused. A bet's upper limit matters only in Multi.
        problem = h.version != version ? "it was recorded by Velorun " + h.version + " and this is " + version
            : h.contentHash != contentHash ? "it was raced on other game data (" + h.contentHash + ", this build's is " + contentHash + ")"
            : Array.IndexOf(LaunchOptions.Modes, h.mode) < 0 ? "it names a mode the game does not have, '" + h.mode + "'"
            : h.world < 0 || h.world >= content.Worlds ? "it names world " + h.world + ", which the content does not have"
            : h.car < 0 || h.car >= content.Cars ? "it names car " + h.car + ", which the content does not have"
            : h.bet < 0 || (h.mode == "Multi" && h.bet >= content.Bets) ? "it names bet " + h.bet + ", which the content does not have"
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
        if (playback.StepCount != h.steps)
        {
            problem = "its steps do not add up to the " + h.steps + " its header gives";
            return null;
        }
        playback.CodeDriven = h.codeDriven;
        return new ReplayCheck(replay, playback);
    }
}
