using Velorun.Engine;
using Velorun.Race;

namespace Velorun.UI;

/// <summary>
/// The time-sheet sign of the in-race display: while the car is on a sheet it moves the run clock, forward on an
/// adding sheet and back on a removing one, by <see cref="secondsPerSecond"/> of race time.
/// </summary>
public class MiniTimeTrialTimer : Behaviour
{
    public Image? img;
    public Color clrPos = Color.FromHex(0x35C46A);
    public Color clrNeg = Color.FromHex(0xE0453A);
    public InGameUIPage? page;
    public float secondsPerSecond = 1f;
    private float _sec;

    /// <summary>Setting it adds the value to the run clock on an adding sheet and takes it off on a removing one.</summary>
    public float timer
    {
        get => _sec;
        set
        {
            _sec = value;
            var run = GamePlay.Instance;
            if (run is null)
            {
                return;
            }
            run.GamePlayTime = Positive ? run.GamePlayTime + value : run.GamePlayTime - value;
        }
    }

    private bool Positive => page.IsAlive() && page.isPositiveTimer;

    protected override void OnEnable()
    {
        _sec = 0f;
        if (img is not null)
        {
            img.Color = Positive ? clrPos : clrNeg;
        }
    }

    protected override void Update()
    {
        var master = TimeManager.Instance?.MasterSource;
        if (master is not null && !master.IsPaused)
        {
            timer = master.DeltaTime * secondsPerSecond;
        }
    }
}
