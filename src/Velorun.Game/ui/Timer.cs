/*
 * Derives minutes, seconds and hundredths from the game time passed since Start, and rewrites the
 * label when one of them changes.
 */
using System.Globalization;
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>A stopwatch label counting from the first frame.</summary>
public class Timer : Behaviour
{
    public Text? timerLabel;
    public float timecount;
    public float time;
    public float starttime;
    public int fraction;
    public int minutes;
    public int seconds;

    protected override void Start() => starttime = Time.GameTime;

    protected override void Update()
    {
        var t = Time.GameTime - starttime;
        var m = (int)MathF.Floor(t / 60f);
        var s = (int)MathF.Floor(t % 60f);
        // At 75.25 seconds, 7525 % 100 leaves 25, so the label reads 01 : 15 : 25.
        var f = (int)MathF.Floor(t * 100f % 100f);
        // The stored parts begin at zero, as the clock does, so the label's length is tested too;
        // otherwise an empty label would miss its first text.
        if (m == minutes && s == seconds && f == fraction && timerLabel?.Value.Length > 0)
        {
            return;
        }
        minutes = m;
        seconds = s;
        fraction = f;
        if (timerLabel is not null)
        {
            timerLabel.Value = string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00} : {2:00}", minutes, seconds, fraction);
        }
    }
}
