/*
 * Fills a row of text labels with the best scores from the game-services client. Enabling the
 * object runs Refresh, which pairs leaderboardIds and boardLabels by index and has Describe turn
 * each board's entries into the label's text. Nothing is cached, so scores posted while the view
 * is open appear only after another Refresh.
 */
using System.Globalization;
using System.Text;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The leaderboards of the game services: one column per mode with its top scores and their dates.</summary>
public class LeaderboardView : Behaviour
{
    public const string EMPTY_BOARD = "No scores yet";

    public string[] leaderboardIds = Array.Empty<string>();
    public Text?[] boardLabels = Array.Empty<Text?>();
    public int rowsShown = LocalGameServices.TopCount;

    protected override void OnEnable() => Refresh();

    /// <summary>One line per entry: rank, player, score and date.</summary>
    public static string Describe(IReadOnlyList<LeaderboardEntry> entries, int rows)
    {
        // With no entries the placeholder is returned whatever rows is; entries with rows at 0
        // give an empty string instead.
        if (entries.Count == 0)
        {
            return EMPTY_BOARD;
        }
        var text = new StringBuilder();
        for (var i = 0; i < entries.Count && i < rows; i++)
        {
            var e = entries[i];
            if (i > 0)
            {
                text.Append('\n');
            }
            // Rank is the list position plus one, so it relies on the client's ordering.
            text.Append(CultureInfo.InvariantCulture, $"{i + 1}. {e.Player}  {e.Score:n0}  {e.Date:yyyy-MM-dd}");
        }
        return text.ToString();
    }

    public void Refresh()
    {
        var client = GameServices.Client;
        for (var i = 0; i < leaderboardIds.Length && i < boardLabels.Length; i++)
        {
            if (boardLabels[i].IsAlive())
            {
                boardLabels[i]!.Value = Describe(client.TopScores(leaderboardIds[i]), rowsShown);
            }
        }
    }

    public void OnClickBack() => GameObject.SetActive(false);
}
