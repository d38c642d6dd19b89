/*
 * Reads the game services' achievement list each time the view is enabled and writes it into
 * widgets set up beforehand. The arrays are parallel: index i of the ids, labels and bars belongs
 * to one achievement, and missing widgets are skipped. Nothing polls, so later progress shows only
 * after another Refresh.
 */
using System.Globalization;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>The achievements of the game services: each known one with its progress bar, unlocked ones with their date.</summary>
public class AchievementsView : Behaviour
{
    public string[] achievementIds = Array.Empty<string>();
    public Text?[] statusLabels = Array.Empty<Text?>();
    public Image?[] progressBars = Array.Empty<Image?>();
    public Color lockedColor = Color.FromHex(0x5A6478);
    public Color unlockedColor = Color.FromHex(0xF2C14E);

    protected override void OnEnable() => Refresh();

    /// <summary>"Unlocked" with the date, the percentage reached, or "Locked".</summary>
    public static string Describe(AchievementProgress? progress)
    {
        // Zero progress reads as locked even when an unlock date is present.
        if (progress is null || progress.Percent <= 0.0)
        {
            return "Locked";
        }
        // The date decides, not the percentage: 99.6 without a date rounds to "100%", and 0.3 to
        // "0%".
        return progress.UnlockedAt is { } at
            ? "Unlocked " + at.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : progress.Percent.ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public void Refresh()
    {
        var all = GameServices.Client.Achievements;
        for (var i = 0; i < achievementIds.Length; i++)
        {
            AchievementProgress? found = null;
            for (var j = 0; j < all.Count; j++)
            {
                if (all[j].Id == achievementIds[i])
                {
                    found = all[j];
                    break;
                }
            }
            if (i < statusLabels.Length && statusLabels[i].IsAlive())
            {
                statusLabels[i]!.Value = Describe(found);
            }
            if (i < progressBars.Length && progressBars[i].IsAlive())
            {
                var bar = progressBars[i]!;
                // Percent counts to 100 and the fill to 1, so 45 gives 0.45; an id not in the list
                // gives an empty bar.
                bar.FillAmount = (float)((found?.Percent ?? 0.0) / 100.0);
                bar.Color = found?.UnlockedAt is not null ? unlockedColor : lockedColor;
            }
        }
    }

    public void OnClickBack() => GameObject.SetActive(false);
}
