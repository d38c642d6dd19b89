/*
 * Draws one upgrade row and sells its steps one at a time. SetProgress loads the cap, level, icon
 * and ownership, and the CurrentProgress setter redraws bar, button, marker and price from them. A
 * press on the plus enters IncrementValue, which checks the row and asks for confirmation. BuyStep
 * runs as the callback: it takes the coins, raises the level and writes it to the player record.
 */
using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>One upgrade row of the garage: title, icon, level bar, price of the next step, plus button or max marker.</summary>
public class UICarUpgradeItem : Behaviour
{
    public const int LEVELS = 10;

    public static readonly string[] playerData = { "Acceleration", "Max Speed", "Brake", "Nitro", "Grip" };

    public Text? titleTxt;
    public Text? costText;
    public Image? iconImg;
    public GameObject? maxText;
    public GameObject? addMore;
    public int max_progress;
    public UILinkCarUpgradeItem? moreData;
    public CarCustomizeManager? manager;

    /// <summary>
    /// Sibling position read in Awake. It picks the title and is also the upgrade index sent to the
    /// record, so reordering the rows changes what each one buys.
    /// </summary>
    private int _id;
    private int _currProgress;
    private bool _owned;

    public int Id => _id;

    public bool Owned => _owned;

    public int CurrentProgress
    {
        get => _currProgress;
        set
        {
            _currProgress = value;
            if (moreData.IsAlive() && moreData.progressBar.IsAlive())
            {
                // The cast keeps the division fractional: level 3 fills 0.3, where integer
                // division would give 0. The scale is LEVELS, so a row capped at 6 stops at 0.6.
                moreData.progressBar.FillAmount = value / (float)LEVELS;
            }
            var more = value < max_progress;
            if (addMore.IsAlive())
            {
                addMore.SetActive(more);
            }
            if (maxText.IsAlive())
            {
                maxText.SetActive(!more);
            }
            if (costText.IsAlive())
            {
                costText.Value = more ? PlayerDataPersistant.FormatNumber(NextStepCost) : "";
            }
        }
    }

    protected override void Awake()
    {
        _id = Transform.GetSiblingIndex();
        if (titleTxt.IsAlive() && _id < playerData.Length)
        {
            titleTxt.Value = playerData[_id];
        }
    }

    public void SetProgress(int value, int max, bool owned, Sprite? sprite)
    {
        // Must precede CurrentProgress, whose setter compares the level with this cap.
        max_progress = max;
        CurrentProgress = value;
        if (iconImg.IsAlive())
        {
            iconImg.Sprite = sprite;
        }
        _owned = owned;
    }

    /// <summary>What the next step costs the shown car: its price grows with the level it starts from.</summary>
    public int NextStepCost => Configurations.Instance.economy.UpgradeStepCost(manager?.SelectedCar?.cost ?? 0, _currProgress);

    /// <summary>The plus button: one step for <see cref="NextStepCost"/> coins, once confirmed.</summary>
    public void IncrementValue()
    {
        MenuHooks.Click();
        if (!_owned || _currProgress >= max_progress || manager is null || manager.SelectedCar is not { } car)
        {
            return;
        }
        var cost = NextStepCost;
        var title = _id < playerData.Length ? playerData[_id] : "Upgrade";
        var what = string.Format(CultureInfo.InvariantCulture, "{0}: level {1} to {2}", title, _currProgress, _currProgress + 1);
        MenuHooks.ConfirmPurchase(what, cost, () => BuyStep(car, cost));
    }

    // The confirmed step: the level bought is the level the car gets.
    private void BuyStep(CarData car, int cost)
    {
        var record = PlayerDataPersistant.Instance;
        // Tested again because the callback runs only after the confirmation, not at the press.
        if (!record.CanAfford(cost) || _currProgress >= max_progress)
        {
            MenuHooks.ShowNotEnoughCoins();
            return;
        }
        record.BuyItem(cost);
        CurrentProgress = _currProgress + 1;
        // The setter has already raised _currProgress: from level 3 the row shows 4, and 4 is
        // stored.
        record.SetCarUpgradeValue(car.carID, _id, _currProgress);
    }
}
