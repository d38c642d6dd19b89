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
        var hundredths = (int)MathF.Round(_sec * 100f);
        if (timerText is null || hundredths == shownHundredths)
        {
            return;
        }
        shownHundredths = hundredths;
        timerText.Value = _sec.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
