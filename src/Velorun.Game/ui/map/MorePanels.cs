/*
 * Switches between the screens that follow the garage. SetActive shows one entry of screens and
 * closes the multiplayer canvas, and the map and mode methods build on it. MultiMode goes the
 * other way: it hides this object and opens the canvas, with the garage readied behind it for its
 * previews.
 */
using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.UI;

/// <summary>
/// The screens between the garage and a run: the single-player map, the mode choice with the best scores, the
/// multiplayer map, and the multiplayer canvas beside them.
/// </summary>
public class MorePanels : Behaviour, IMorePanels
{
    public const int SINGLE_MAP = 0;
    public const int MODE_CHOICE = 1;
    public const int MULTI_MAP = 2;

    public GameObject?[] screens = new GameObject?[3];
    public MultiModeUI? multiModeCanvas;
    public Text?[] bestScoreTexts = new Text?[3];
    public UIGaragePage? garagePage;

    public void SetActive(int popupId, bool root)
    {
        GameObject.SetActive(root);
        // When closing, the child screens keep their state; the next opening sets each one again.
        if (!root)
        {
            return;
        }
        if (multiModeCanvas.IsAlive())
        {
            multiModeCanvas.SetActive(false);
        }
        for (var i = 0; i < screens.Length; i++)
        {
            if (screens[i].IsAlive())
            {
                // Exactly the matching index is on: id 1 shows the mode choice and turns 0 and 2
                // off.
                screens[i]!.SetActive(i == popupId);
            }
        }
    }

    public void HideAllMorePanels()
    {
        GameObject.SetActive(false);
        if (multiModeCanvas.IsAlive())
        {
            multiModeCanvas.SetActive(false);
        }
    }

    public void SingleMap()
    {
        garagePage?.SetActive(false, false);
        SetActive(SINGLE_MAP, true);
    }

    public void SingleMode()
    {
        SetActive(MODE_CHOICE, true);
        var scores = PlayerDataPersistant.Instance.GameModeScores;
        // Text m shows the score of mode m, and the shorter array sets the limit.
        for (var m = 0; m < bestScoreTexts.Length && m < scores.Length; m++)
        {
            if (bestScoreTexts[m].IsAlive())
            {
                bestScoreTexts[m]!.Value = string.Format(CultureInfo.InvariantCulture, "Best: {0:n0}", scores[m]);
            }
        }
    }

    public void MultiMap()
    {
        garagePage?.SetActive(false, false);
        SetActive(MULTI_MAP, true);
    }

    public void RefundUnracedBet() => multiModeCanvas?.RefundUnracedBet();

    public void MultiMode(bool init)
    {
        if (!multiModeCanvas.IsAlive())
        {
            return;
        }
        // Written before the canvas is activated, so the value is in place by then.
        multiModeCanvas.gameOverMulti = !init;
        garagePage?.SetupObjectsForNewCamera();
        GameObject.SetActive(false);
        multiModeCanvas.SetActive(false);
        // Off and then on, so a canvas that was already open is activated anew.
        multiModeCanvas.SetActive(true);
    }
}
