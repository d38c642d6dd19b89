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

    /// <summary>The world's filmed picture, drawn over the icon once there is one.</summary>
    public RawImage? worldPicture;

    /// <summary>Shown while this is the world the next race is in.</summary>
    public GameObject? selectedMark;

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

    /// <summary>Shows the world's filmed picture in place of its icon.</summary>
    public void SetPicture(Texture picture)
    {
        if (worldPicture.IsAlive())
        {
            worldPicture.Texture = picture;
            worldPicture.GameObject.SetActive(true);
        }
    }

    /// <summary>Marks the card when its world is the one chosen.</summary>
    public void ShowSelected(int currentWorld) => selectedMark?.SetActive(worldId == currentWorld && worldTitle?.Value != COMING_SOON);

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
