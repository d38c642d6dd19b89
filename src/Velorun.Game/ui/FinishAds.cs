/*
 * Hides the assigned continue button when ContinueAds or ContinueGamesAds is called while Continue
 * is false, zeroing ContinueCount first; while it is true neither call changes anything.
 */
using Velorun.Engine;

namespace Velorun.UI;

/// <summary>A continue-button gate: without <see cref="Continue"/> the button goes.</summary>
public class FinishAds : Behaviour
{
    public int RetunCount;
    public int ContinueCount;
    public int NextCount;
    public GameObject? ContinueButton;
    public bool Continue;

    public void ContinueAds()
    {
        if (Continue)
        {
            return;
        }
        ContinueCount = 0;
        ContinueButton?.SetActive(false);
    }

    public void ContinueGamesAds() => ContinueAds();
}
