/*
 * Lays out the garage's interface in code and wires its widgets to the components that drive them.
 * Build makes the stage first, since the page, the previews and the multiplayer canvas take it or
 * parts of it, then fills a canvas that is switched off, wakes it whole and hides the screens
 * again. BuildGarage makes the page and the offer for a car not yet owned, BuildCustomize the tabs
 * and panels for an owned one, and UpgradeRows and Grid fill those panels.
 * CarCustomizations.Previews is static, so a later Build replaces what an earlier one put there.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// Builds the garage, the world maps, the mode choice and the multiplayer canvas with their stage, in the scene
/// being built. The screens start hidden and leave the top edge to the screen manager's bar (level and coins);
/// the screen manager shows them (its <c>garagePage</c> and <c>morePanels</c> take <see cref="GarageScreens.Page"/>
/// and <see cref="GarageScreens.MorePanels"/>).
/// </summary>
public static class GarageScreensBuilder
{
    public const int SORTING_ORDER = 10;
    public const int GARAGE_PAGE = 1;

    /// <summary>Height of the back buttons below the top edge, clear of the screen manager's top bar.</summary>
    public const float BACK_Y = -120f;

    /// <summary>
    /// The order is a contract: a title's index is the number its tab passes to ShowCustomizationUI
    /// and its slot in customPanels, and BuildCustomize fills slots 0 to 3 by number.
    /// </summary>
    public static readonly string[] PanelTitles = { "Upgrade", "Paint", "Stickers", "Rims" };

    /// <param name="playerCars">The run's car list (the run state machine's <c>playerCars</c>), in garage order.</param>
    public static GarageScreens Build(CarData[] playerCars)
    {
        var stage = GarageStageBuilder.Build(playerCars);
        CarCustomizations.Previews = stage.Previews;

        var canvas = DefaultControls.CreateCanvas("GarageCanvas", SORTING_ORDER);
        // Kept off while components are added, so that none wakes before its fields, such as
        // page.cars, are set.
        canvas.GameObject.SetActive(false);
        var page = BuildGarage(canvas.Transform, playerCars, stage);
        var panels = MapScreensBuilder.Build(canvas.Transform, page);
        var multi = MultiScreenBuilder.Build(canvas.Transform, page, panels.Panels, stage);
        // The multiplayer canvas is built from the panels and the panels also need the canvas, so
        // this second link is set by hand, still before anything wakes.
        panels.Panels.multiModeCanvas = multi;

        // Every screen wakes once so its rows and items are collected, then waits hidden for the screen manager.
        canvas.GameObject.SetActive(true);
        multi.SetActive(false);
        panels.Panels.HideAllMorePanels();
        page.GameObject.SetActive(false);
        return new GarageScreens
        {
            Page = page,
            MorePanels = panels.Panels,
            Multi = multi,
            Map = panels.Map,
            MultiMap = panels.MultiMap,
            Stage = stage,
        };
    }

    private static UIGaragePage BuildGarage(Transform canvas, CarData[] cars, GarageStage stage)
    {
        var pageObject = MenuKit.Stretch("GaragePage", canvas).GameObject;
        var page = pageObject.AddComponent<UIGaragePage>();
        page.cars = cars;
        page.garageCam = stage.Orbit;
        page.landTrans = stage.LandPose;
        page.garageTrans = stage.GaragePose;

        var ui = MenuKit.Stretch("UICanvas", pageObject.Transform);
        page.UICanvas = ui.GameObject;
        var nameBox = MenuKit.Box("CarName", ui, new Vector2(420f, 64f), new Vector2(0f, -48f), UIKit.Panel, 32f);
        // From here the position counts from the top centre, so a negative y goes down: 64 high at
        // -48, the box lies 16 to 80 below the edge.
        MenuKit.Anchor(nameBox.RectTransform, 0.5f, 1f);
        var carName = MenuKit.Label("Name", nameBox.Transform, "", 32, new Vector2(400f, 60f), default, TextAnchor.MiddleCenter, null, true);
        carName.GameObject.AddComponent<GarageCarName>().page = page;
        // The flag is the direction, false for the previous car and true for the next. At 260 from
        // the middle a 64 wide button clears the 420 wide name box by 18 (260 - 32 - 210).
        var previous = MenuKit.Button("Previous", ui, "<", new Vector2(64f, 64f), new Vector2(-260f, -48f), () => page.MoveLeftRightGarage(false), UIKit.Panel);
        MenuKit.Anchor(previous.GameObject.RectTransform!, 0.5f, 1f);
        var next = MenuKit.Button("NextCar", ui, ">", new Vector2(64f, 64f), new Vector2(260f, -48f), () => page.MoveLeftRightGarage(true), UIKit.Panel);
        MenuKit.Anchor(next.GameObject.RectTransform!, 0.5f, 1f);

        // The holder carries the price box and a Back button of its own, so one switch shows or
        // hides the whole offer.
        var buy = MenuKit.Stretch("BuyCar", ui).GameObject;
        page.purchaseUI = buy;
        var buyBox = MenuKit.Box("BuyPanel", buy.Transform, new Vector2(420f, 150f), new Vector2(0f, 100f), UIKit.Panel, 18f);
        MenuKit.Anchor(buyBox.RectTransform, 0.5f, 0f);
        MenuKit.Label("Caption", buyBox.Transform, "Not owned yet", 22, new Vector2(380f, 30f), new Vector2(0f, 50f), TextAnchor.MiddleCenter, UIKit.Muted);
        MenuKit.Picture("CoinIcon", buyBox.Transform, new Vector2(36f, 36f), new Vector2(-150f, 5f), GarageIcons.Coin);
        // Starts right of the coin icon, so no digit of the price hides under it.
        page.priceTxt = MenuKit.Label("Price", buyBox.Transform, "", 34, new Vector2(170f, 44f), new Vector2(-30f, 5f), TextAnchor.MiddleLeft, UIKit.Gold, true);
        MenuKit.Button("Buy", buyBox.Transform, "Buy", new Vector2(150f, 56f), new Vector2(110f, 5f), page.OnClickBuy, UIKit.Green).IsDefault = true;
        // Stands where BuildCustomize puts its Back, so the button keeps its place between owned
        // and unowned cars, but this one calls the page, not the manager.
        var back = MenuKit.Button("Back", buy.Transform, "Back", new Vector2(140f, 56f), new Vector2(100f, BACK_Y), page.OnClickBackBtn, UIKit.Panel);
        back.IsBack = true;
        MenuKit.Anchor(back.GameObject.RectTransform!, 0f, 1f);

        page.carCustomize = BuildCustomize(ui, page, stage);
        GarageStatsBuilder.Build(ui, page);
        return page;
    }

    private static CarCustomizeManager BuildCustomize(Transform ui, UIGaragePage page, GarageStage stage)
    {
        var root = MenuKit.Stretch("Customize", ui).GameObject;
        var manager = root.AddComponent<CarCustomizeManager>();
        manager.garagePage = page;
        manager.previewParent = stage.PreviewParent;
        manager.upgradeIcon = GarageIcons.Upgrades;
        manager.stickers = GarageIcons.Stickers;
        manager.rims = GarageIcons.Rims;
        // Index 0 is the tab's off look and 1 its on look; the manager and the CustomPanels share
        // this one array.
        manager.sp = new[] { TabSprite(false), TabSprite(true) };
        manager.spCust = new[] { GarageIcons.Coin, GarageIcons.Check };

        var back = MenuKit.Button("Back", root.Transform, "Back", new Vector2(140f, 56f), new Vector2(100f, BACK_Y), manager.BackFromPurchaseUI, UIKit.Panel);
        back.IsBack = true;
        MenuKit.Anchor(back.GameObject.RectTransform!, 0f, 1f);
        manager.backBtn = back.GameObject;
        // Only an owned car goes racing: the button lives with the panels, which an unowned car does not show.
        var go = MenuKit.Button("Race", root.Transform, "Race!", new Vector2(220f, 72f), new Vector2(-140f, 60f), page.OnClickNextScreen, UIKit.Green);
        go.IsDefault = true;
        MenuKit.Anchor(go.GameObject.RectTransform!, 1f, 0f);

        // Placed by its centre from the bottom left corner, so it covers x 55 to 525 and y 60 to
        // 440; the tabs stand just above, from y 447.
        var area = MenuKit.Rect("Panels", root.Transform, new Vector2(470f, 380f), new Vector2(290f, 250f));
        MenuKit.Anchor(area, 0f, 0f);
        for (var i = 0; i < PanelTitles.Length; i++)
        {
            // A for loop has one variable for all its passes, so without this copy each tab would
            // pass 4, the value left after the loop.
            var id = i;
            var tab = MenuKit.Button("Tab " + PanelTitles[i], root.Transform, PanelTitles[i], new Vector2(112f, 46f),
                new Vector2(111f + i * 118f, 470f), () => manager.ShowCustomizationUI(id), Color.White);
            MenuKit.Anchor(tab.GameObject.RectTransform!, 0f, 0f);
            var tabImage = tab.GetComponent<Image>()!;
            tabImage.Sprite = manager.sp[0];
            // The panels lie exactly on top of each other, so they are meant to show one at a
            // time. Each gets its tab's image as selectIcon, which ties the tab's look to its
            // panel.
            var panel = MenuKit.Box("Panel " + PanelTitles[i], area, new Vector2(470f, 380f), new Vector2(0f, 0f), UIKit.Panel, 16f);
            var custom = panel.GameObject.AddComponent<CustomPanel>();
            custom.selectIcon = tabImage;
            custom.sp = manager.sp;
            manager.customPanels[i] = custom;
        }
        UpgradeRows(manager.customPanels[0].Transform, manager);
        // Columns and cell sizes are matched to the 470 wide panel: with gaps of 10, the three
        // grids are 410, 434 and 414 wide.
        Grid(manager.customPanels[1].Transform, manager, CustomiztionType.Color, PlayerDataPersistant.CLR_COUNT, 5, 74f);
        Grid(manager.customPanels[2].Transform, manager, CustomiztionType.Sticker, PlayerDataPersistant.STICKER_COUNT, 6, 64f);
        Grid(manager.customPanels[3].Transform, manager, CustomiztionType.Rim, PlayerDataPersistant.RIM_COUNT, 4, 96f);

        var buy = MenuKit.Box("BuyItem", root.Transform, new Vector2(300f, 64f), new Vector2(290f, 30f), UIKit.Panel, 18f);
        MenuKit.Anchor(buy.RectTransform, 0f, 0f);
        MenuKit.Picture("CoinIcon", buy.Transform, new Vector2(32f, 32f), new Vector2(-120f, 0f), GarageIcons.Coin);
        manager.custCostText = MenuKit.Label("Cost", buy.Transform, "", 28, new Vector2(110f, 44f), new Vector2(-45f, 0f), TextAnchor.MiddleLeft, UIKit.Gold, true);
        MenuKit.Button("Buy", buy.Transform, "Buy", new Vector2(120f, 48f), new Vector2(80f, 0f), manager.OnClickPurchaseCustomization, UIKit.Green);
        // Not the page's purchaseUI: this one buys a customization, that one the car.
        manager.purchaseUI = buy.GameObject;
        return manager;
    }

    /// <summary>
    /// Makes one row per entry of UICarUpgradeItem.playerData. Rows are 62 high and step down by 71
    /// from 142, so five fill y 173 to -173 of a panel that reaches 190 each way; a sixth would
    /// fall outside.
    /// </summary>
    private static void UpgradeRows(Transform panel, CarCustomizeManager manager)
    {
        for (var i = 0; i < UICarUpgradeItem.playerData.Length; i++)
        {
            var row = MenuKit.Box("Upgrade " + i, panel, new Vector2(440f, 62f), new Vector2(0f, 142f - i * 71f), UIKit.PanelLight, 10f);
            row.ShadowOffset = Vector2.Zero;
            var item = row.GameObject.AddComponent<UICarUpgradeItem>();
            item.manager = manager;
            item.iconImg = MenuKit.Picture("Icon", row.Transform, new Vector2(42f, 42f), new Vector2(-190f, 0f), null);
            item.titleTxt = MenuKit.Label("Title", row.Transform, "", 20, new Vector2(160f, 26f), new Vector2(-80f, 13f), TextAnchor.MiddleLeft);
            var link = MenuKit.Rect("Progress", row.Transform, new Vector2(190f, 16f), new Vector2(-65f, -14f)).GameObject.AddComponent<UILinkCarUpgradeItem>();
            link.progressBar = MenuKit.Bar("Bar", link.Transform, new Vector2(190f, 14f), Vector2.Zero, UIKit.Cyan);
            item.moreData = link;
            // Coin, cost and plus button share a holder that lies where the MAX label stands, so
            // the item needs both addMore and maxText to show one in place of the other.
            var more = MenuKit.Rect("AddMore", row.Transform, new Vector2(170f, 56f), new Vector2(130f, 0f));
            MenuKit.Picture("CoinIcon", more, new Vector2(24f, 24f), new Vector2(-70f, 0f), GarageIcons.Coin);
            item.costText = MenuKit.Label("Cost", more, "", 20, new Vector2(70f, 30f), new Vector2(-22f, 0f), TextAnchor.MiddleLeft, UIKit.Gold, true);
            MenuKit.Button("Plus", more, "+", new Vector2(52f, 46f), new Vector2(50f, 0f), item.IncrementValue, UIKit.Green);
            item.addMore = more.GameObject;
            item.maxText = MenuKit.Label("Max", row.Transform, "MAX", 24, new Vector2(120f, 40f), new Vector2(140f, 0f), TextAnchor.MiddleCenter, UIKit.Gold, true).GameObject;
        }
    }

    /// <summary>
    /// Lays out tiles left to right and top to bottom; a short last row starts at the left. A count
    /// of 0 makes none, and columns must be above 0 because it divides.
    /// </summary>
    private static void Grid(Transform panel, CarCustomizeManager manager, CustomiztionType type, int count, int columns, float cell)
    {
        // Rounds up in whole numbers: 7 tiles in 4 columns give 10 / 4 = 2 rows.
        var rows = (count + columns - 1) / columns;
        var gap = 10f;
        for (var k = 0; k < count; k++)
        {
            // Measured from the middle column: with 5 columns of 74, the first and last land at
            // -168 and 168.
            var x = (k % columns - (columns - 1) * 0.5f) * (cell + gap);
            // k / columns divides whole numbers and gives the row. With two rows of 96, the first
            // lies at 0.5 * 106 + 10 = 63 and the second at -43.
            var y = ((rows - 1) * 0.5f - k / columns) * (cell + gap) + 10f;
            var tile = MenuKit.Box(type + " " + k, panel, new Vector2(cell, cell), new Vector2(x, y), UIKit.PanelLight, 10f);
            tile.ShadowOffset = Vector2.Zero;
            var item = tile.GameObject.AddComponent<UICarCustomizeItem>();
            item.customiztionType = type;
            item.manager = manager;
            // A frame 8 larger than the tile, so 4 show on each side; as the first child it stays
            // behind the swatch or picture added next.
            var select = MenuKit.Box("Selected", tile.Transform, new Vector2(cell + 8f, cell + 8f), Vector2.Zero, UIKit.Cyan, 13f);
            select.ShadowOffset = Vector2.Zero;
            select.RaycastTarget = false;
            select.Transform.SetSiblingIndex(0);
            item.selectIcon = select.GameObject;
            // A paint tile needs only a plain white box, which can take a tint; stickers and rims
            // need a picture, whose sprite is still empty here.
            item.ImgCustomize = type == CustomiztionType.Color
                ? MenuKit.Box("Swatch", tile.Transform, new Vector2(cell - 12f, cell - 12f), Vector2.Zero, Color.White, 8f)
                : MenuKit.Picture("Picture", tile.Transform, new Vector2(cell - 10f, cell - 10f), Vector2.Zero, null);
            item.ImgCustomize.RaycastTarget = false;
            item.ImgCustomize.ShadowOffset = Vector2.Zero;
            // Tucked into the lower right corner whatever the cell size: for 74 it is centred at
            // (25, -25), which leaves 1 to the tile's edge.
            item.buyIcon = MenuKit.Picture("Buy", tile.Transform, new Vector2(22f, 22f), new Vector2(cell * 0.5f - 12f, -cell * 0.5f + 12f), null);
            tile.GameObject.AddComponent<Button>().OnClick.AddListener(item.OnClick);
        }
    }

    /// <summary>
    /// Paints a new sprite at each call, so BuildCustomize calls it once per look and lets the tabs
    /// share the results.
    /// </summary>
    private static Sprite TabSprite(bool on) => new IconPainter(32, on ? "tab on" : "tab off")
        .Box(0f, 0f, 1f, 1f, on ? UIKit.Cyan : Color.FromHex(0x2A3447)).ToSprite();
}
