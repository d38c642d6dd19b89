using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// The small timer on the high-speed or wrong-lane sign. When the sign goes off, the shown seconds go to the
/// in-race display's tally for the results.
/// </summary>
public class MiniTimer : Behaviour
{
    public bool highSpeed;
    public Text? timerText;
    public float timer;
    public InGameUIPage? page;
    // The label's texts, "0.00" to "59.99", made once each on first use so the ticking label allocates nothing.
    private static readonly string?[] Shown = new string?[6000];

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
        Seconds = timer % 60f;
        Show();
    }

    protected override void OnDisable()
    {
        var owner = page.IsAlive() ? page : GetComponentInParent<InGameUIPage>();
        if (!owner.IsAlive())
        {
            return;
        }
        if (highSpeed)
        {
            owner.timeHighSpeed += Seconds;
        }
        else
        {
            owner.timeWrongLane += Seconds;
        }
    }

    // The label shows hundredths, so it is rebuilt only when they change.
    private void Show()
    {
        var hundredths = Math.Clamp((int)MathF.Round(_sec * 100f), 0, Shown.Length - 1);
        if (timerText is null || hundredths == shownHundredths)
        {
            return;
        }
        shownHundredths = hundredths;
        timerText.Value = Shown[hundredths] ??= (hundredths / 100f).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
