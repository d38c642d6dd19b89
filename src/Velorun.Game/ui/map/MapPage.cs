/*
 * Runs the single-player map, where one press either plays or buys a world. Awake numbers the
 * cards and OnEnable marks the current one. BtnClickedPlayBuy stores an unlocked world in GameCore
 * and moves on to the mode choice; for a locked one it asks for confirmation, after which BuyWorld
 * checks the balance and the two UnlockWorld overloads pay, record the unlock and redraw the card.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>The single-player world map: an unlocked world is played, a locked one bought with coins once its price is confirmed.</summary>
public class MapPage : Behaviour
{
    public Sprite? defaultSprite;
    public UIWorldItem[] worldItemList = Array.Empty<UIWorldItem>();
    public MorePanels? morePanels;

    protected override void Awake()
    {
        worldItemList = GetComponentsInChildren<UIWorldItem>(true);
        for (var i = 0; i < worldItemList.Length; i++)
        {
            // A card's place in the hierarchy becomes its world id, so the card order has to match
            // config.worldInfo. Hidden cards are collected too and take up numbers.
            worldItemList[i].SetValues(i, defaultSprite);
        }
    }

    protected override void OnEnable()
    {
        var current = GameCore.Instance?.CurrentWorld ?? 0;
        for (var i = 0; i < worldItemList.Length; i++)
        {
            worldItemList[i].ShowSelected(current);
        }
    }

    public void BtnClickedPlayBuy(int worldID)
    {
        var record = PlayerDataPersistant.Instance;
        var config = Configurations.Instance;
        if (worldID < 0 || worldID >= config.WorldCount)
        {
            return;
        }
        if (!record.IsWorldLocked(worldID))
        {
            if (GameCore.Instance is { } core)
            {
                core.CurrentWorld = worldID;
            }
            morePanels?.SingleMode();
            return;
        }
        var cost = config.worldInfo[worldID].coinsNeededToUnlock;
        var item = ItemOf(worldID);
        MenuHooks.ConfirmPurchase("Unlock " + config.worldInfo[worldID].worldName, cost, () => BuyWorld(worldID, cost, item));
    }

    // The confirmed unlock; buying does not start the world, a second press plays it.
    private void BuyWorld(int worldID, int cost, UIWorldItem? item)
    {
        if (!PlayerDataPersistant.Instance.CanAfford(cost))
        {
            MenuHooks.ShowNotEnoughCoins();
            return;
        }
        item?.UnlockWorld();
        UnlockWorld(worldID, cost, item);
    }

    public void UnlockWorld(int worldId, int worldPrice, UIWorldItem? worlItem)
    {
        PlayerDataPersistant.Instance.BuyItem(worldPrice);
        UnlockWorld(worldId, worlItem);
    }

    public void UnlockWorld(int worldId, UIWorldItem? worlItem)
    {
        // Recorded before the card is redrawn, because SetValues asks the record whether the world
        // is locked.
        PlayerDataPersistant.Instance.UnlockWorld(worldId);
        // A null sprite is enough here: a named world brings its own icon, and SetLook leaves the
        // image alone when given null.
        worlItem?.SetValues(worldId, null);
    }

    /// <summary>
    /// Null when no card carries the id; the purchase still goes through, only without a card to
    /// redraw.
    /// </summary>
    private UIWorldItem? ItemOf(int worldId)
    {
        for (var i = 0; i < worldItemList.Length; i++)
        {
            if (worldItemList[i].worldId == worldId)
            {
                return worldItemList[i];
            }
        }
        return null;
    }
}
