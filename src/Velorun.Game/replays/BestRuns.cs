namespace Velorun.Replays;

/// <summary>
/// Which kept run is the best of its kind, for the shelf that never deletes it and for the ghost that rides it. Runs
/// are compared within their mode and world; Multi runs within their bet, the distance raced, on whatever world.
/// </summary>
public static class BestRuns
{
    public const string MULTI = "Multi";

    /// <summary>The kind a run is compared within: its mode with its world, or in Multi with its bet.</summary>
    public static (string Mode, int Place) Kind(ReplayHeader header) =>
        (header.mode, header.mode == MULTI ? header.bet : header.world);

    /// <summary>
    /// Whether <paramref name="run"/> beats <paramref name="held"/>: in Multi a finish beats none and the quicker
    /// finish wins; elsewhere the higher score, and of runs that scored alike (one stopped before its results) the
    /// one that went further.
    /// </summary>
    public static bool Beats(ReplayHeader run, ReplayHeader held)
    {
        if (run.mode == MULTI)
        {
            var mine = FinishSeconds(run);
            var theirs = FinishSeconds(held);
            if (mine != theirs)
            {
                return mine is { } m && (theirs is not { } t || m < t);
            }
        }
        var a = run.report;
        var b = held.report;
        return a.score > b.score || (a.score == b.score && a.distance > b.distance);
    }

    private static double? FinishSeconds(ReplayHeader header) =>
        header.report is { ended: "finish", playerTime: > 0 } r ? r.playerTime : null;
}
