using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The small timer on the high-speed or wrong-lane sign. When the sign goes off, or the results read the tallies
/// while it is on, the whole stretch it timed goes to the in-race display's tally.
/// </summary>
public class MiniTimer : Behaviour
{
    public bool highSpeed;
    public Text? timerText;
    public float timer;
    public InGameUIPage? page;
    // The label's texts, "0.00" to "9:59.99", made once each on first use so the ticking label allocates nothing.
    private static readonly string?[] Shown = new string?[60000];

    private float _sec;
    private int shownHundredths = -1;

    public float Seconds
    {
        get => _sec;
        private set => _sec = value;
    }

    protected override void OnEnable()
    {
        timer = 0f;
        Seconds = 0f;
        shownHundredths = -1;
        Show();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        Seconds = timer;
        Show();
    }

    protected override void OnDisable() => Bank();

    /// <summary>Adds the stretch timed so far to the tally and starts timing afresh.</summary>
    public void Bank()
    {
        var owner = page.IsAlive() ? page : GetComponentInParent<InGameUIPage>();
        if (owner.IsAlive())
        {
            if (highSpeed)
            {
                owner.timeHighSpeed += Seconds;
            }
            else
            {
                owner.timeWrongLane += Seconds;
            }
        }
        timer = 0f;
        Seconds = 0f;
    }

    /// <summary>Seconds as the sign shows them: "12.34" under a minute, "1:05.37" from a minute on.</summary>
    public static string Format(int hundredths)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var ofMinute = (hundredths % 6000 / 100f).ToString(hundredths < 6000 ? "0.00" : "00.00", c);
        return hundredths < 6000 ? ofMinute : (hundredths / 6000).ToString(c) + ":" + ofMinute;
    }

    // The label shows hundredths, so it is rebuilt only when they change.
    private void Show()
    {
        var hundredths = Math.Max(0, (int)MathF.Round(_sec * 100f));
        if (timerText is null || hundredths == shownHundredths)
        {
            return;
        }
        shownHundredths = hundredths;
        timerText.Value = hundredths < Shown.Length ? Shown[hundredths] ??= Format(hundredths) : Format(hundredths);
    }
}
