/*
 * Awake hides all the levels, then activates the one whose index is stored under
 * LegacyKeys.LevelID and keeps its IParkingLevel in current. ContinueGames passes the player's
 * choice to that controller and then runs ContinueAds.
 */
using Velorun.Engine;

namespace Velorun.Persistence;

/// <summary>The older level loader: shows the selected parking level and handles the continue offer.</summary>
public class LevelLoader : Behaviour
{
    public GameObject?[] levels = Array.Empty<GameObject?>();
    public GameObject? continueButton;
    public bool Continue = true;
    public int continueCount;

    private IParkingLevel? current;

    protected override void Awake()
    {
        foreach (var level in levels)
        {
            if (level.IsAlive())
            {
                level.SetActive(false);
            }
        }
        var index = PlayerPrefs.GetInt(LegacyKeys.LevelID);
        // The range test must precede the indexing. On failure the levels stay hidden and current
        // stays null, so ContinueGames later skips the controller.
        if (index < 0 || index >= levels.Length || !levels[index].IsAlive())
        {
            Log.Error("LevelLoader has no level " + index);
            return;
        }
        var shown = levels[index]!;
        shown.SetActive(true);
        current = shown.GetComponentInChildren<IParkingLevel>(true);
        current?.MakeCurrent();
    }

    public void ContinueGames()
    {
        current?.Continue();
        ContinueAds();
    }

    /// <summary>
    /// Has an effect only while Continue is false.
    /// </summary>
    public void ContinueAds()
    {
        if (!Continue)
        {
            continueCount = 0;
            if (continueButton.IsAlive())
            {
                continueButton.SetActive(false);
            }
        }
    }
}
