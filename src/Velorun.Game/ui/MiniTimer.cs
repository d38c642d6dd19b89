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

    // Timed on the steps (the results count it), shown on the frames.
    protected override void FixedUpdate()
    {
        timer += Time.DeltaTime;
        Seconds = timer;
    }

    protected override void Update() => Show();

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
        Span<char> text = stackalloc char[FormatLength];
        return new string(text[..Format(hundredths, text)]);
    }

    private const int FormatLength = 32;

    // Writes what Format returns into a buffer and gives its length, so the ticking label makes no string.
    private static int Format(int hundredths, Span<char> into)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var written = 0;
        if (hundredths >= 6000)
        {
            (hundredths / 6000).TryFormat(into, out written, default, c);
            into[written++] = ':';
        }
        (hundredths % 6000 / 100f).TryFormat(into[written..], out var seconds, hundredths < 6000 ? "0.00" : "00.00", c);
        return written + seconds;
    }

    // The label shows hundredths, so it is rewritten only when they change.
    private void Show()
    {
        var hundredths = Math.Max(0, (int)MathF.Round(_sec * 100f));
        if (timerText is null || hundredths == shownHundredths)
        {
            return;
        }
        shownHundredths = hundredths;
        Span<char> text = stackalloc char[FormatLength];
        timerText.SetChars(text[..Format(hundredths, text)]);
    }
}
