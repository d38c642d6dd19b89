using System.Globalization;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Track;

namespace Velorun.UI;

/// <summary>
/// The garage's four panels: upgrades, paints, stickers and rims. A row click previews the item on the car;
/// an owned item is fitted at once, an unowned one offers the buy button with its price.
/// </summary>
public class CarCustomizeManager : Behaviour
{
    public UIGaragePage? garagePage;
    /// <summary>
    /// Upgrades sit at 0, paints at 1, stickers at 2 and rims at 3; CollectRows takes its rows by
    /// these positions.
    /// </summary>
    public CustomPanel[] customPanels = new CustomPanel[4];
    public UICarUpgradeItem[] upgrades = Array.Empty<UICarUpgradeItem>();
    public UICarCustomizeItem[] colorItems = Array.Empty<UICarCustomizeItem>();
    public UICarCustomizeItem[] stickerItems = Array.Empty<UICarCustomizeItem>();
    public UICarCustomizeItem[] rimItems = Array.Empty<UICarCustomizeItem>();
    public GameObject? previewParent;
    public CarPreview[] carPreviews = Array.Empty<CarPreview>();
    public GameObject? purchaseUI;
    public GameObject? backBtn;
    public Text? custCostText;
    /// <summary>
    /// The open panel's index less one: paints, stickers and rims give 0, 1 and 2, which are also
    /// the slots of _selectedItem and the numbers ResetValues casts to CustomiztionType. The
    /// upgrades panel gives -1, and closing the panels gives -2.
    /// </summary>
    public int custPanel = -1;
    public Sprite?[] upgradeIcon = Array.Empty<Sprite?>();
    public Sprite?[] stickers = Array.Empty<Sprite?>();
    public Sprite?[] rims = Array.Empty<Sprite?>();
    public Sprite?[] sp = new Sprite?[2];
    public Sprite?[] spCust = new Sprite?[2];

    /// <summary>What a row of each kind is called in the ask before it is bought, by <see cref="CustomiztionType"/>.</summary>
    public static readonly string[] KindNames = { "Paint", "Sticker set", "Rim set" };

    private readonly UICarCustomizeItem?[] _selectedItem = new UICarCustomizeItem?[3];

    public bool PurchaseBtn
    {
        set
        {
            if (purchaseUI.IsAlive())
            {
                purchaseUI.SetActive(value);
            }
            // Back stays with the buy button: leaving is always a way out of a preview (and Esc's).
            if (backBtn.IsAlive())
            {
                backBtn.SetActive(true);
            }
        }
    }

    /// <summary>The selected row of the open panel; none while the upgrades panel or no panel is open.</summary>
    public UICarCustomizeItem? SelectedItem
    {
        get => custPanel >= 0 && custPanel < _selectedItem.Length ? _selectedItem[custPanel] : null;
        // Ignored while no panel with a slot is open. The old row is unmarked before the new one
        // is marked, so choosing the same row again leaves it marked.
        set
        {
            if (custPanel < 0 || custPanel >= _selectedItem.Length)
            {
                return;
            }
            var previous = _selectedItem[custPanel];
            if (previous.IsAlive())
            {
                previous.ShowSelected(false);
            }
            _selectedItem[custPanel] = value;
            if (value.IsAlive())
            {
                value.ShowSelected(true);
            }
        }
    }

    /// <summary>Price of the selected row: its kind's configured unit times its position, so the first row is free.</summary>
    public int GetItemCost => SelectedItem is { } item ? Configurations.Instance.economy.CustomisationCost((int)item.customiztionType, item.id) : 0;

    public CarData? SelectedCar => garagePage.IsAlive() ? garagePage.SelectedCar : null;

    private bool collected;

    protected override void Awake() => CollectRows();

    /// <summary>Takes the rows from the panels and the previews from their parent, hidden ones included.</summary>
    public void CollectRows()
    {
        collected = true;
        upgrades = Rows<UICarUpgradeItem>(0);
        colorItems = Rows<UICarCustomizeItem>(1);
        stickerItems = Rows<UICarCustomizeItem>(2);
        rimItems = Rows<UICarCustomizeItem>(3);
        if (previewParent.IsAlive())
        {
            carPreviews = previewParent.GetComponentsInChildren<CarPreview>(true);
        }
    }

    public void ShowCustomizationUI(int id)
    {
        // Must run before custPanel changes, because SelectedItem still has to mean the panel
        // being left.
        if (id >= 0)
        {
            RemoveUnownedCustomizations();
        }
        // Opening the stickers with id 2 gives slot 1.
        custPanel = id - 1;
        for (var i = 0; i < customPanels.Length; i++)
        {
            if (customPanels[i].IsAlive())
            {
                customPanels[i].SetActive(i == id);
            }
        }
        PurchaseBtn = false;
    }

    public void HandleCustomization(UICarCustomizeItem custItem)
    {
        SelectedItem = custItem;
        // The row is selected first, since the price and the fitting below both read SelectedItem.
        // This call also hides the buy button, so the button can be shown only after it.
        UpdateCustomization(custItem.customiztionType, custItem.id);
        if (custItem.Owned)
        {
            EquipCustomization();
            return;
        }
        PurchaseBtn = true;
        if (custCostText.IsAlive())
        {
            // Grouped without decimals, so 1500 shows as 1,500.
            custCostText.Value = GetItemCost.ToString("n0", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Changes the model on show and stores nothing. Types other than Sticker and Rim count as
    /// paint, as they do in ItemsOf.
    /// </summary>
    public void UpdateCustomization(CustomiztionType t, int id)
    {
        PurchaseBtn = false;
        var preview = ShownPreview();
        if (preview is null)
        {
            return;
        }
        switch (t)
        {
            case CustomiztionType.Sticker:
                preview.CurrSticker = id;
                break;
            case CustomiztionType.Rim:
                preview.CurrRim = id;
                break;
            default:
                preview.UpdateColor(id);
                break;
        }
    }

    public void OnClickPurchaseCustomization()
    {
        MenuHooks.Click();
        if (SelectedItem is not { } item || SelectedCar is not { } car)
        {
            return;
        }
        var cost = GetItemCost;
        var what = string.Format(CultureInfo.InvariantCulture, "{0} {1}", KindNames[(int)item.customiztionType], item.id + 1);
        MenuHooks.ConfirmPurchase(what, cost, () => BuyItem(item, car, cost));
    }

    // The confirmed purchase of the previewed row, fitted at once.
    private void BuyItem(UICarCustomizeItem item, CarData car, int cost)
    {
        var record = PlayerDataPersistant.Instance;
        if (!record.CanAfford(cost))
        {
            MenuHooks.ShowNotEnoughCoins();
            return;
        }
        PurchaseBtn = false;
        record.BuyItem(cost);
        item.Owned = true;
        record.SetCarCustomizationValue(car.carID, item);
        SelectedItem = item;
        EquipCustomization();
    }

    /// <summary>
    /// Writes the selected row to the record as the car's current item. The model needs no change,
    /// as HandleCustomization has previewed the item already.
    /// </summary>
    public void EquipCustomization()
    {
        if (SelectedItem is { } item && SelectedCar is { } car)
        {
            PlayerDataPersistant.Instance.SetCarCurrentCustomizationValue(car.carID, item);
        }
    }

    /// <summary>Puts the fitted item back when the selected row of the open panel is not bought.</summary>
    public void RemoveUnownedCustomizations()
    {
        if (SelectedItem is not { } item || item.Owned || SelectedCar is not { } car)
        {
            return;
        }
        var type = item.customiztionType;
        var equipped = PlayerDataPersistant.Instance.GetPlayerData(car.carID).GetCurrentItemByIndex(type);
        var items = ItemsOf(type);
        // A fitted index with no matching row, such as -1, leaves nothing selected.
        SelectedItem = equipped >= 0 && equipped < items.Length ? items[equipped] : null;
        // The index is passed on even when it matches no row: the preview then hides its rim or
        // sticker set, while a paint index outside the palette leaves the colour as it is.
        UpdateCustomization(type, equipped);
    }

    /// <summary>Fills every row from the record for the shown car and shows only its preview.</summary>
    public void Refresh()
    {
        if (SelectedCar is not { } car)
        {
            return;
        }
        // The landing screen shows the garage before this manager first wakes: take the rows now.
        if (!collected)
        {
            CollectRows();
        }
        var record = PlayerDataPersistant.Instance;
        var id = car.carID;
        var data = record.GetPlayerData(id);
        for (var i = 0; i < upgrades.Length; i++)
        {
            var icon = i < upgradeIcon.Length ? upgradeIcon[i] : null;
            upgrades[i].SetProgress(record.GetCarUpgradeValue(id, i), record.GetMaxValue(id, i), data.owned, icon);
        }
        // The upgrade rows above are filled for an unowned car too, with the owned flag passed
        // along; the item rows are filled for an owned car alone.
        if (data.owned)
        {
            var preview = car.intID < carPreviews.Length ? carPreviews[car.intID] : null;
            for (var k = 0; k < colorItems.Length; k++)
            {
                // Without a preview the swatch is white, the same colour PaintColor gives for an
                // index outside the palette.
                var clr = preview is null ? Color.White : preview.PaintColor(k);
                colorItems[k].SetColorValue(clr, record.GetCustomizationStatus(id, CustomiztionType.Color, k), k == data.currClr);
            }
            for (var k = 0; k < stickerItems.Length; k++)
            {
                stickerItems[k].SetItemImage(k < stickers.Length ? stickers[k] : null,
                    record.GetCustomizationStatus(id, CustomiztionType.Sticker, k), k == data.currSticker);
            }
            for (var k = 0; k < rimItems.Length; k++)
            {
                rimItems[k].SetItemImage(k < rims.Length ? rims[k] : null,
                    record.GetCustomizationStatus(id, CustomiztionType.Rim, k), k == data.currRim);
            }
        }
        // Has to follow the filling above, which sets the rows from the record. The first row is
        // free, so it counts as owned whatever the record says.
        OwnFirstRow(colorItems);
        OwnFirstRow(stickerItems);
        OwnFirstRow(rimItems);
        // With -1 the panels close and the step that takes off an unbought item is skipped;
        // ResetValues and ApplyCustomizations below restore both selection and model from the
        // record.
        ShowCustomizationUI(-1);
        ResetValues();
        var shown = garagePage.IsAlive() ? garagePage.CurrCarID : 0;
        for (var i = 0; i < carPreviews.Length; i++)
        {
            carPreviews[i].GameObject.SetActive(i == shown);
        }
        if (shown >= 0 && shown < carPreviews.Length)
        {
            // Called outright because a preview that was already on is not switched on again, and
            // may still wear an item that was merely tried.
            carPreviews[shown].ApplyCustomizations(id);
        }
    }

    /// <summary>The three selection slots take the rows of the fitted paint, sticker and rim.</summary>
    public void ResetValues()
    {
        if (SelectedCar is not { } car)
        {
            return;
        }
        var data = PlayerDataPersistant.Instance.GetPlayerData(car.carID);
        for (var t = 0; t < _selectedItem.Length; t++)
        {
            var type = (CustomiztionType)t;
            var items = ItemsOf(type);
            var current = data.GetCurrentItemByIndex(type);
            // Written straight to the slot: the SelectedItem setter reaches just the open panel's
            // slot, and would also change the rows' marks.
            _selectedItem[t] = current >= 0 && current < items.Length ? items[current] : null;
        }
    }

    /// <summary>
    /// Leaving the garage ends any preview: every shown item not bought goes back to the fitted one, on the car
    /// and in the rows, so the pre-run screen and the race show only what the player owns.
    /// </summary>
    protected override void OnDisable() => DropPreview();

    public void DropPreview()
    {
        if (SelectedCar is not { } car)
        {
            return;
        }
        var data = PlayerDataPersistant.Instance.GetPlayerData(car.carID);
        var previewed = false;
        for (var t = 0; t < _selectedItem.Length; t++)
        {
            var item = _selectedItem[t];
            if (!item.IsAlive() || item.Owned)
            {
                continue;
            }
            previewed = true;
            item.ShowSelected(false);
            var type = (CustomiztionType)t;
            var items = ItemsOf(type);
            var fitted = data.GetCurrentItemByIndex(type);
            _selectedItem[t] = fitted >= 0 && fitted < items.Length ? items[fitted] : null;
            _selectedItem[t]?.ShowSelected(true);
        }
        if (previewed)
        {
            ShownPreview()?.ApplyCustomizations(car.carID);
        }
        PurchaseBtn = false;
    }

    public void BackFromPurchaseUI()
    {
        MenuHooks.Click();
        MenuHooks.Screens?.ShowPage(MenuHooks.FIRST_LAND);
    }

    public void SetActive(bool v) => GameObject.SetActive(v);

    /// <summary>
    /// The model of the car the garage page shows, or null when there is no page or its index has
    /// no preview; UpdateCustomization then leaves the models alone.
    /// </summary>
    private CarPreview? ShownPreview()
    {
        var shown = garagePage.IsAlive() ? garagePage.CurrCarID : -1;
        return shown >= 0 && shown < carPreviews.Length ? carPreviews[shown] : null;
    }

    private UICarCustomizeItem[] ItemsOf(CustomiztionType t) => t switch
    {
        CustomiztionType.Sticker => stickerItems,
        CustomiztionType.Rim => rimItems,
        _ => colorItems,
    };

    /// <summary>
    /// Includes hidden rows, since closed panels are switched off. A missing panel yields an empty
    /// array, so the loops over its rows simply do nothing.
    /// </summary>
    private T[] Rows<T>(int panel) where T : Component =>
        panel < customPanels.Length && customPanels[panel].IsAlive() ? customPanels[panel].GetComponentsInChildren<T>(true) : Array.Empty<T>();

    private static void OwnFirstRow(UICarCustomizeItem[] items)
    {
        if (items.Length > 0)
        {
            items[0].Owned = true;
        }
    }
}
