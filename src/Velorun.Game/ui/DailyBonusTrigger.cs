using Velorun.Engine;

namespace Velorun.UI;

/// <summary>On the landing screen: each time it is shown, the daily bonus page opens if today's bonus is due.</summary>
public class DailyBonusTrigger : Behaviour
{
    public UIDailyBonusPage? page;

    protected override void OnEnable()
    {
        if (page.IsAlive())
        {
            page!.ShowIfDue();
        }
    }
}
