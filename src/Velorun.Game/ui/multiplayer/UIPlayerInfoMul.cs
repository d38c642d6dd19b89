/*
 * Holds the widgets of one card, which MultiModeUI fills in directly, and computes the stat bars
 * itself. Refresh takes the bars from the selected garage car and Dummy draws them at random, so
 * whichever ran last decides what is shown.
 */
using Velorun.Engine;
using Velorun.Persistence;

namespace Velorun.UI;

/// <summary>One player card of the multiplayer canvas: name, country, level, world, avatar, stat bars and race time.</summary>
public class UIPlayerInfoMul : Behaviour
{
    public Text? pNameText;
    public Text? pCountryText;
    public Text? pLevelText;
    public Text? worldText;
    public Text? multiTimeText;
    public Image? playerImg;
    public UIPlayerBarMult[] playerUpgradeData = Array.Empty<UIPlayerBarMult>();
    public Image? winnerScreen;
    public GameObject? winnderObj;
    public UIGaragePage? garagePage;

    private float _timeReached;

    public float timeReached
    {
        get => _timeReached;
        set
        {
            // The raw number is kept beside the formatted label because MultiModeUI compares the
            // times to find the winner.
            _timeReached = value;
            if (multiTimeText.IsAlive())
            {
                multiTimeText.Value = GameUtils.MMSSFF(value);
            }
        }
    }

    /// <summary>The bars show the garage car's upgrade levels.</summary>
    public void Refresh()
    {
        var car = garagePage.IsAlive() ? garagePage.SelectedCar : null;
        for (var i = 0; i < playerUpgradeData.Length; i++)
        {
            // The bar's position doubles as the upgrade index, so the order of playerUpgradeData
            // matters. Without a selected car the bars show zero.
            var level = car is null ? 0 : PlayerDataPersistant.Instance.GetCarUpgradeValue(car.carID, i);
            playerUpgradeData[i].SetProgress(level, Icon(i));
        }
    }

    /// <summary>The bars of an invented opponent: levels 4 to 9.</summary>
    public void Dummy()
    {
        for (var i = 0; i < playerUpgradeData.Length; i++)
        {
            playerUpgradeData[i].SetProgress(GameRandom.Range(4, 10), Icon(i));
        }
    }

    public void SetActive(bool v) => GameObject.SetActive(v);

    private Sprite? Icon(int i)
    {
        var icons = garagePage.IsAlive() && garagePage.carCustomize.IsAlive() ? garagePage.carCustomize.upgradeIcon : null;
        // Null when there is no garage page or fewer icons than bars; the bar then gets no sprite.
        return icons is not null && i < icons.Length ? icons[i] : null;
    }
}
