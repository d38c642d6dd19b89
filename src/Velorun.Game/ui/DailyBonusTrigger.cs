using Velorun.Engine;

namespace Velorun.UI;

/// <summary>
/// On the landing screen: each time it is shown, the daily bonus page opens if today's bonus is due. Start checks
/// too, for a landing screen that was already showing when the trigger was added.
/// </summary>
public class DailyBonusTrigger : Behaviour
{
    public UIDailyBonusPage? page;

    protected override void OnEnable() => Check();

    protected override void Start() => Check();

    private void Check()
    {
        if (page.IsAlive())
        {
            page!.ShowIfDue();
        }
    }
}
