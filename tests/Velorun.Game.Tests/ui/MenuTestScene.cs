/*
 * Builds a complete garage menu in memory for UI tests, with no window and with time that moves
 * when a test asks. The constructor prepares the global state first (host, configuration, screen
 * hook, saved record), then creates an object tree under an inactive root, wires the components by
 * hand and switches the root on at the end. The small helpers make the repeated parts: child
 * objects, panels, rows, car previews and player cards. Tests derive from the scene, act on its
 * components, move time with Step and read what RecordingScreens has gathered. Dispose then takes
 * the shared state down again.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Game.Tests.Persistence;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.UI;

/// <summary>
/// A headless garage with the fixture's three cars: the page, the four panels with their rows, one preview per car
/// (15 paints, 4 rim sets, 17 sticker sets), the maps with three worlds and two bets, and the multiplayer canvas.
/// A recording screen manager stands in for the real one.
/// </summary>
public class MenuTestScene : ProgressFixture
{
    public MenuTestScene()
    {
        // The host comes before the first GameObject and runs on a manual clock, so time in the
        // scene passes through Step alone and a test gives the same result on a slow machine.
        Host = new GameHost(new ManualClock());
        // Tests depend on these numbers. Bet 1 costs 500 and names world 1, so a player with 2000
        // coins drops to 1500 when it is taken. The third world carries the COMING_SOON name,
        // which gives the maps a case that differs from a priced world.
        Configurations.instance = new Configurations
        {
            worldInfo =
            {
                new Configurations.WorldInfo { worldName = "Metro", coinsNeededToUnlock = 0 },
                new Configurations.WorldInfo { worldName = "Coast", coinsNeededToUnlock = 1000 },
                new Configurations.WorldInfo { worldName = UIWorldItem.COMING_SOON, coinsNeededToUnlock = 500 },
            },
            bets = new[]
            {
                new WorldBetInfo { title = "Sprint", betPrice = 250, distance = 3, playerCount = 2, worldId = 0 },
                new WorldBetInfo { title = "Duel", betPrice = 500, distance = 2, playerCount = 2, worldId = 1 },
            },
        };
        // Set before any menu component exists, so that a page that changes screen while it is
        // being activated already reaches the recorder.
        MenuHooks.Screens = Screens;
        Record.Load();
        Core = new GameObject("Core").AddComponent<GameCore>();

        var root = new GameObject("Menus");
        // The tree is built under an inactive root because the components get their references one
        // by one after AddComponent. Activating earlier would let them run with fields still
        // unset.
        root.SetActive(false);
        var previews = Child("Previews", root);
        for (var c = 0; c < Catalog.PlayerCars.Count; c++)
        {
            Preview(previews, Catalog.PlayerCars[c].carID);
        }

        var pageObject = Child("Garage", root);
        Page = pageObject.AddComponent<UIGaragePage>();
        Page.cars = Catalog.PlayerCars.ToArray();
        Page.UICanvas = Child("Canvas", pageObject);
        Page.purchaseUI = Child("BuyCar", pageObject);
        Page.priceTxt = Child("Price", pageObject).AddComponent<Text>();
        Page.landTrans = Child("LandPose", root).Transform;
        Page.garageTrans = Child("GaragePose", root).Transform;
        // Moves the garage pose away from the landing pose, which keeps its initial position, so
        // the two can be told apart.
        Page.garageTrans.LocalPosition = new System.Numerics.Vector3(0f, 2f, -8f);

        var managerObject = Child("Customize", Page.UICanvas);
        Manager = managerObject.AddComponent<CarCustomizeManager>();
        Manager.garagePage = Page;
        Manager.previewParent = previews;
        Manager.purchaseUI = Child("BuyItem", managerObject);
        Manager.backBtn = Child("Back", managerObject);
        Manager.custCostText = Child("Cost", managerObject).AddComponent<Text>();
        // Order matters: index 0 is the sprite for an item not owned, index 1 the one for an owned
        // item.
        Manager.spCust = new[] { Sprite("not owned"), Sprite("owned") };
        Page.carCustomize = Manager;
        // Panel 0 holds upgrade rows, which use another component and other fields than the
        // customisation rows, so they are built here and not through Rows.
        var upgrades = Panel(0, managerObject).GameObject;
        for (var i = 0; i < 5; i++)
        {
            var row = Child("Upgrade " + i, upgrades).AddComponent<UICarUpgradeItem>();
            row.manager = Manager;
            row.addMore = Child("Plus", row.GameObject);
            row.maxText = Child("Max", row.GameObject);
            row.costText = Child("Cost", row.GameObject).AddComponent<Text>();
        }
        // The row counts come from the same constants that size the previews below, so each row
        // index has a matching paint, sticker set or rim set on the car.
        Rows(Panel(1, managerObject), CustomiztionType.Color, PlayerDataPersistant.CLR_COUNT);
        Rows(Panel(2, managerObject), CustomiztionType.Sticker, PlayerDataPersistant.STICKER_COUNT);
        Rows(Panel(3, managerObject), CustomiztionType.Rim, PlayerDataPersistant.RIM_COUNT);

        var panelsObject = Child("MorePanels", root);
        MorePanels = panelsObject.AddComponent<MorePanels>();
        MorePanels.garagePage = Page;
        Page.morePanels = MorePanels;
        var mapObject = Child("Map", panelsObject);
        // The map is switched off on its own, so activating the root later does not open it; a
        // test has to show it.
        mapObject.SetActive(false);
        Map = mapObject.AddComponent<MapPage>();
        Map.morePanels = MorePanels;
        Map.defaultSprite = Sprite("default");
        // Makes four items for three configured worlds, so the last item has no world behind it
        // and the page has to cope with a surplus one.
        for (var i = 0; i < 4; i++)
        {
            var item = Child("World " + i, mapObject).AddComponent<UIWorldItem>();
            item.worldTitle = Child("Title", item.GameObject).AddComponent<Text>();
            item.priceText = Child("Price", item.GameObject).AddComponent<Text>();
            item.worldIcon = Child("Icon", item.GameObject).AddComponent<Image>();
            item.lockItems = new[] { Child("Lock", item.GameObject) };
        }
        var modes = Child("Modes", panelsObject);
        for (var m = 0; m < 3; m++)
        {
            // Writes into an array that MorePanels already owns, which must have at least three
            // slots; the other lists here are assigned whole.
            MorePanels.bestScoreTexts[m] = Child("Best " + m, modes).AddComponent<Text>();
        }
        var multiMap = Child("MultiMap", panelsObject);
        MultiMap = multiMap.AddComponent<MapPageMult>();
        MultiMap.morePanels = MorePanels;
        MultiMap.notEnoughCoins = Child("NotEnough", multiMap);
        MultiMap.notEnoughCoins.SetActive(false);
        // One item per configured bet, in the same order: BtnClickedPlayBuy(1) in the tests means
        // the 500 coin bet. Adding a bet above calls for another item here.
        MultiMap.worldItemList = new UIWorldItemMul[2];
        for (var i = 0; i < 2; i++)
        {
            var bet = Child("Bet " + i, multiMap).AddComponent<UIWorldItemMul>();
            bet.worldTitle = Child("Title", bet.GameObject).AddComponent<Text>();
            bet.priceText = Child("Price", bet.GameObject).AddComponent<Text>();
            bet.targetText = Child("Target", bet.GameObject).AddComponent<Text>();
            bet.winnerPrizeText = Child("Prize", bet.GameObject).AddComponent<Text>();
            bet.onlinePlayersText = Child("Online", bet.GameObject).AddComponent<Text>();
            MultiMap.worldItemList[i] = bet;
        }
        // The positions are a contract, since screens are looked up by index constants.
        // MorePanels.MULTI_MAP has to land on multiMap, so reordering this array would open the
        // wrong screen.
        MorePanels.screens = new[] { mapObject, modes, multiMap };

        var canvasObject = Child("MultiCanvas", root);
        // Starts hidden by its own flag, which lets tests read ActiveSelf to see whether a match
        // was opened.
        canvasObject.SetActive(false);
        Multi = canvasObject.AddComponent<MultiModeUI>();
        Multi.garagePage = Page;
        Multi.morePanels = MorePanels;
        Multi.randomPlayerName = new[] { "zed", "kit" };
        Multi.myCam = Child("MultiCam", canvasObject);
        Multi.player2Transform = Child("P2Pose", Multi.myCam).Transform;
        Multi.chooseScreen = Child("Choose", canvasObject);
        Multi.backBtn = Child("Back", canvasObject);
        Multi.vsIcon = Child("Vs", canvasObject);
        Multi.betCostText = Child("Pot", canvasObject).AddComponent<Text>();
        Multi.searchScreen = Child("Search", canvasObject).AddComponent<SearchPlayer>();
        Multi.player1 = Card(canvasObject, "P1");
        Multi.player2 = Card(canvasObject, "P2");
        MorePanels.multiModeCanvas = Multi;

        // From here the components run with their references in place. The panels object is hidden
        // only afterwards, so MorePanels has been active once before a test shows it.
        root.SetActive(true);
        panelsObject.SetActive(false);
    }

    public GameHost Host { get; }

    public RecordingScreens Screens { get; } = new();

    public GameCore Core { get; }

    public UIGaragePage Page { get; }

    public CarCustomizeManager Manager { get; }

    public MorePanels MorePanels { get; }

    public MapPage Map { get; }

    public MapPageMult MultiMap { get; }

    public MultiModeUI Multi { get; }

    /// <summary>
    /// Looks the preview up by the page's current car. The scene does not fill carPreviews itself,
    /// so this relies on the manager having collected the previews under previewParent.
    /// </summary>
    public CarPreview ShownPreview => Manager.carPreviews[Page.CurrCarID];

    /// <summary>
    /// Sets the flag in the record directly and goes past the purchase code, so no coins are spent.
    /// </summary>
    public void Own(CarID car) => Record.GetPlayerData(car).owned = true;

    public void Step(float seconds) => Host.Step(seconds);

    /// <summary>
    /// The host goes first, while the statics its objects may use still exist; then the statics are
    /// reset, and last the base fixture cleans up what it set up before this constructor ran.
    /// </summary>
    public override void Dispose()
    {
        Host.Dispose();
        GameStatics.ResetStaticsForTests();
        base.Dispose();
    }

    /// <summary>
    /// Registers the panel in Manager.customPanels under its index, so Manager must be assigned
    /// before the first call. The tab icon is a sibling of the panel, not a child, and so stays
    /// visible when the panel is hidden.
    /// </summary>
    private CustomPanel Panel(int index, GameObject parent)
    {
        var panel = Child("Panel " + index, parent).AddComponent<CustomPanel>();
        panel.selectIcon = Child("Tab " + index, parent).AddComponent<Image>();
        Manager.customPanels[index] = panel;
        return panel;
    }

    /// <summary>
    /// Rows are named by type and index, such as "Color 0", and are added in index order. The main
    /// image sits on the row itself, while the buy and selected icons are children that can be
    /// switched separately.
    /// </summary>
    private void Rows(CustomPanel panel, CustomiztionType type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var row = Child(type + " " + i, panel.GameObject).AddComponent<UICarCustomizeItem>();
            row.customiztionType = type;
            row.manager = Manager;
            row.ImgCustomize = row.GameObject.AddComponent<Image>();
            row.buyIcon = Child("Buy", row.GameObject).AddComponent<Image>();
            row.selectIcon = Child("Selected", row.GameObject);
        }
    }

    private static void Preview(GameObject parent, CarID id)
    {
        var car = Child("Preview " + id.GetName(), parent);
        var preview = car.AddComponent<CarPreview>();
        preview.carID = id;
        var body = Child("Body", car);
        preview.rend = body.AddComponent<MeshRenderer>();
        preview.rend.SharedMaterial = new Material("paint");
        // Each paint gets its own red value in steps of 0.05, so paint 0 has 0 and paint 14 has
        // 0.7. A test can tell from the colour which paint was applied.
        preview.carClrs = Enumerable.Range(0, PlayerDataPersistant.CLR_COUNT).Select(i => new Color(i / 20f, 0.5f, 0.5f)).ToArray();
        for (var r = 0; r < PlayerDataPersistant.RIM_COUNT; r++)
        {
            Child("Rims " + r, car).AddComponent<Velorun.UI.Item>();
        }
        for (var s = 0; s < PlayerDataPersistant.STICKER_COUNT; s++)
        {
            Child("Stickers " + s, car).AddComponent<StickerSet>();
        }
    }

    private static UIPlayerInfoMul Card(GameObject parent, string name)
    {
        var card = Child(name, parent).AddComponent<UIPlayerInfoMul>();
        card.pNameText = Child("Name", card.GameObject).AddComponent<Text>();
        card.pCountryText = Child("Country", card.GameObject).AddComponent<Text>();
        card.pLevelText = Child("Level", card.GameObject).AddComponent<Text>();
        card.worldText = Child("World", card.GameObject).AddComponent<Text>();
        card.multiTimeText = Child("Time", card.GameObject).AddComponent<Text>();
        card.playerImg = Child("Avatar", card.GameObject).AddComponent<Image>();
        card.winnerScreen = Child("Background", card.GameObject).AddComponent<Image>();
        card.winnderObj = Child("Winner", card.GameObject);
        return card;
    }

    /// <summary>
    /// Parents the object before the caller adds components, so anything added under an inactive
    /// root starts out inactive as well.
    /// </summary>
    private static GameObject Child(string name, GameObject parent)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// The name is what tells these otherwise equal blank sprites apart. Engine.Sprite is written
    /// out because the plain name means this method inside the class.
    /// </summary>
    private static Sprite Sprite(string name) => Engine.Sprite.Create(new Texture2D(4, 4), name: name);

    /// <summary>
    /// Keeps the arguments of each call in order, so a test can check both what was asked for and
    /// that nothing was. The pause flag of ShowPopup is not kept.
    /// </summary>
    public sealed class RecordingScreens : IMenuScreens
    {
        public readonly List<int> Popups = new();
        public readonly List<int> Pages = new();
        public readonly List<int> Modes = new();

        public bool ArenaMode { get; set; }

        public void ShowPage(int page) => Pages.Add(page);

        public void ShowPopup(int id, bool pause) => Popups.Add(id);

        public void SetTrafficDirection(int mode) => Modes.Add(mode);
    }
}
