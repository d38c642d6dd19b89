/*
 * Fills the multiplayer map from the configured bets and opens the match for the one pressed. A
 * bet's index in that table serves as card number, as button argument and as the mode stored in
 * MultiModeUI.multGameMode. The press only compares the balance with the bet price; no coins are
 * taken here.
 */
using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>The multiplayer map: one entry per bet of the configuration; a bet the player can afford opens the match.</summary>
public class MapPageMult : Behaviour
{
    /// <summary>
    /// Index into the bets, counted from zero, so it means the sixth entry.
    /// </summary>
    public const int FINAL_CHALLENGE_BET = 5;

    public UIWorldItemMul[] worldItemList = Array.Empty<UIWorldItemMul>();
    public GameObject? notEnoughCoins;
    public ScrollRect? scrollRect;
    public MorePanels? morePanels;

    public WorldBetInfo[] bets => Configurations.Instance.bets ?? Array.Empty<WorldBetInfo>();

    protected override void Awake()
    {
        var table = bets;
        var worlds = Configurations.Instance;
        // Stops at the shorter of the two lists, so surplus cards keep the look they were built
        // with and surplus bets get no card.
        for (var i = 0; i < worldItemList.Length && i < table.Length; i++)
        {
            var bet = table[i];
            // A bet naming a world outside the configuration gets a null icon instead of an index
            // error.
            var icon = bet.worldId >= 0 && bet.worldId < worlds.WorldCount ? worlds.worldInfo[bet.worldId].worldIcon : null;
            worldItemList[i].SetValues(i, bet.title, bet.betPrice,
                GameUtils.Kilometres(bet.distance),
                bet.playerCount.ToString(CultureInfo.InvariantCulture), icon);
        }
        if (scrollRect.IsAlive())
        {
            scrollRect.HorizontalNormalizedPosition = 0f;
        }
    }

    public void BtnClickedPlayBuy(int worldID)
    {
        var table = bets;
        if (worldID >= 0 && worldID < table.Length)
        {
            if (PlayerDataPersistant.Instance.CanAfford(table[worldID].betPrice))
            {
                // Stored before the panel opens, so the choice is already in place when MultiMode
                // runs.
                MultiModeUI.multGameMode = worldID;
                morePanels?.MultiMode(true);
            }
            else if (notEnoughCoins.IsAlive())
            {
                notEnoughCoins.SetActive(true);
            }
        }
        if (worldID == FINAL_CHALLENGE_BET)
        {
            // Through the wrapper, under the id the achievements view lists (and only while signed in).
            PlayGameCenterManager.Instance.UnlockAchievement(PlayGameCenterManager.achievement_play_the_final_challenge_mode_race, 100.0);
        }
    }
}
