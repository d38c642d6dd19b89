using System.Collections;
using System.Globalization;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One row of the results: what it counts (its place among its siblings), the count and its coin figure.</summary>
public class GameOverItem : Behaviour
{
    public const float COUNT_UP_SECONDS = 1.2f;

    public static readonly string[] titles = { "Distance", "Overtakes", "High Speed", "Coins Collected", "Wrong Lane" };
    /// <summary>The unit after each row's count, shown once: metres and seconds; the counts of things have none.</summary>
    public static readonly string[] postFix = { "m", "", "s", "", "s" };
    public static readonly float[] reward = { 0.25f, 1.0f, 0.25f, 1.0f, 0.1f };

    public Text? titleItem;
    public Text? ItemCountText;
    public Text? currencyCountText;
    public int score;
    public int currency;

    public int Id => Math.Clamp(Transform.GetSiblingIndex(), 0, titles.Length - 1);

    protected override void Awake()
    {
        if (titleItem is not null)
        {
            titleItem.Value = titles[Id];
        }
    }

    public void SetValue(int count)
    {
        var id = Id;
        currency = (int)MathF.Ceiling(reward[id] * count);
        currencyCountText?.SetNumber(currency, "n0");
        if (ItemCountText is not null)
        {
            ItemCountText.Value = postFix[id].Length == 0
                ? count.ToString("n0", CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0:n0} {1}", count, postFix[id]);
        }
        if (GameObject.ActiveInHierarchy && currencyCountText is not null)
        {
            StopAllCoroutines();
            StartCoroutine(CountUp(currencyCountText, 0, currency, "n0"));
        }
    }

    public void SetValue(bool active, int count)
    {
        // Activation comes first, so a row just shown passes the ActiveInHierarchy test and counts
        // up.
        GameObject.SetActive(active);
        SetValue(count);
    }

    /// <summary>Counts a label up from <paramref name="from"/> to <paramref name="to"/> over 1.2 s, in one format from start to end.</summary>
    public static IEnumerator CountUp(Text label, int from, int to, string? format)
    {
        label.SetNumber(from, format);
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (elapsed >= COUNT_UP_SECONDS)
            {
                label.SetNumber(to, format);
                yield break;
            }
            label.SetNumber((long)Mathf.Lerp(from, to, elapsed / COUNT_UP_SECONDS), format);
        }
    }
}
