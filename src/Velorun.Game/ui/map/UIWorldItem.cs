using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>One world on the single-player map: icon, name, unlock price and the lock drawn over it.</summary>
public class UIWorldItem : Behaviour
{
    public const string COMING_SOON = "Coming Soon!";
    public const string NO_PRICE = "$$";

    public GameObject[] lockItems = Array.Empty<GameObject>();
    public Text? worldTitle;
    public Text? priceText;
    public Image? worldIcon;
    public int worldId;

    public int myIndex => Transform.GetSiblingIndex();

    public void SetValues(int id, Sprite? sp)
    {
        worldId = id;
        var config = Configurations.Instance;
        if (id < config.WorldCount && config.worldInfo[id].worldName != COMING_SOON)
        {
            var world = config.worldInfo[id];
            SetLook(world.worldIcon, world.worldName, world.coinsNeededToUnlock.ToString(CultureInfo.InvariantCulture));
            if (!(PlayerDataPersistant.Instance.IsWorldLocked(id) && world.coinsNeededToUnlock > 0))
            {
                UnlockWorld();
            }
            return;
        }
        SetLook(sp, COMING_SOON, NO_PRICE);
    }

    /// <summary>Takes the lock and the price off.</summary>
    public void UnlockWorld()
    {
        if (priceText.IsAlive())
        {
            priceText.GameObject.SetActive(false);
        }
        for (var i = 0; i < lockItems.Length; i++)
        {
            if (lockItems[i].IsAlive())
            {
                lockItems[i].SetActive(false);
            }
        }
    }

    /// <summary>Whether the lock is drawn.</summary>
    public bool IsDrawnLocked => lockItems.Length > 0 && lockItems[0].IsAlive() && lockItems[0].ActiveSelf;

    private void SetLook(Sprite? icon, string title, string price)
    {
        if (worldIcon.IsAlive() && icon is not null)
        {
            worldIcon.Sprite = icon;
        }
        if (worldTitle.IsAlive())
        {
            worldTitle.Value = title;
        }
        if (priceText.IsAlive())
        {
            priceText.Value = price;
        }
    }
}
