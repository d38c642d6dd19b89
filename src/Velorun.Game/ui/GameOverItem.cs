/*
 * Fills one results row and rolls its coin figure up from zero. The row's place among its siblings
 * picks the title, unit and coin rate from three parallel arrays, so reordering rows in the scene
 * changes what each one means. SetValue leaves the coins in currency, which GameOverPage sums
 * afterwards, and CountUp is the coroutine both classes use to animate a label.
 */
using System.Collections;
using System.Globalization;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>One row of the results: what it counts (its place among its siblings), the count and its coin figure.</summary>
public class GameOverItem : Behaviour
{
    public const float COUNT_UP_SECONDS = 1.2f;

    public static readonly string[] titles = { "Distance", "Overtakes", "High Speed", "Coins Collected", "Wrong Lane" };
    public static readonly string[] postFix = { "(Meter)", "", "(Sec)", "", "(Sec)" };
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
        // Rounds up, so a part coin pays a whole one: 1001 metres at 0.25 make 250.25 and pay 251.
        currency = (int)MathF.Ceiling(reward[id] * count);
        currencyCountText?.SetNumber(currency);
        if (ItemCountText is not null)
        {
            ItemCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", count, postFix[id]);
        }
        // A hidden row cannot run the coroutine and keeps the plain number written above.
        if (GameObject.ActiveInHierarchy && currencyCountText is not null)
        {
            StopAllCoroutines();
            StartCoroutine(CountUp(currencyCountText, 0, currency, null));
        }
    }

    public void SetValue(bool active, int count)
    {
        // Activation comes first, so a row just shown passes the ActiveInHierarchy test and counts
        // up.
        GameObject.SetActive(active);
        SetValue(count);
    }

    /// <summary>Counts a label up from <paramref name="from"/> to <paramref name="to"/> over 1.2 s, ending on the plain number.</summary>
    public static IEnumerator CountUp(Text label, int from, int to, string? format)
    {
        label.SetNumber(from);
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (elapsed >= COUNT_UP_SECONDS)
            {
                label.SetNumber(to);
                yield break;
            }
            label.SetNumber((long)Mathf.Lerp(from, to, elapsed / COUNT_UP_SECONDS), format);
        }
    }
}
