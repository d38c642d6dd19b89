/*
 * Builds three full-size screens under one root object and links them to the garage page through a
 * shared MorePanels. That component is created before the screens because each builder either
 * stores it or, for the mode choice, writes its score labels into it. Cards are made from the
 * worlds and bets in Configurations at build time, so the configuration must be loaded by then.
 * Clicks go to the page components, to MorePanels or to MenuHooks.Screens, which is looked up at
 * the click and skipped when null.
 */
using System.Globalization;
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The screens between the garage and a run: the world map, the mode choice and the multiplayer map.</summary>
public static class MapScreensBuilder
{
    /// <summary>The mode choice's cards, in mode order, named as the quick race names them.</summary>
    public static readonly string[] ModeNames = Enumerable.Range(0, (int)GameMode.Multi)
        .Select(m => CultureInfo.InvariantCulture.TextInfo.ToTitleCase(PreRunScreen.ModeTitle((GameMode)m).ToLowerInvariant()))
        .ToArray();
    /// <summary>
    /// Read with the same index as ModeNames, whose length is the numeric value of GameMode.Multi.
    /// A mode added before Multi needs a hint here too, or ModeChoice runs past the end of this
    /// array.
    /// </summary>
    public static readonly string[] ModeHints = { "Weave through one-way traffic", "Oncoming lanes on the right", "Beat the clock, hit checkpoints", "No damage, just drive" };

    /// <summary>
    /// Sky colours for worlds without a configured icon, paired by index with WorldGrounds.
    /// </summary>
    private static readonly Color[] WorldSkies =
    {
        Color.FromHex(0x6FA8DC), Color.FromHex(0xF4A261), Color.FromHex(0xE9C46A), Color.FromHex(0xBFD7EA), Color.FromHex(0x3A0CA3),
    };

    /// <summary>
    /// Keep this as long as WorldSkies. Each array wraps by its own length, so unequal lengths
    /// would mix the pairs once the ids pass the shorter one.
    /// </summary>
    private static readonly Color[] WorldGrounds =
    {
        Color.FromHex(0x5C677D), Color.FromHex(0x2A9D8F), Color.FromHex(0xC1693C), Color.FromHex(0xF1F5F9), Color.FromHex(0x10002B),
    };

    /// <summary>
    /// Map sits on the card list inside its screen, while MultiMap sits on the screen object
    /// itself, so the two are not interchangeable when a whole screen has to be shown or hidden.
    /// </summary>
    public sealed record Result(MorePanels Panels, MapPage Map, MapPageMult MultiMap);

    public static Result Build(Transform canvas, UIGaragePage page)
    {
        var root = MenuKit.Stretch("MorePanels", canvas).GameObject;
        var panels = root.AddComponent<MorePanels>();
        panels.garagePage = page;
        page.morePanels = panels;
        var map = WorldMap(root.Transform, panels);
        var modes = ModeChoice(root.Transform, panels);
        var multi = MultiMap(root.Transform, panels);
        // The order is world map, mode choice, multiplayer map. The world map's component is on
        // the "Worlds" list, so its parent is taken to get the screen that also holds the title
        // and the Back button.
        panels.screens = new[] { map.Transform.Parent!.GameObject, modes, multi.GameObject };
        return new Result(panels, map, multi);
    }

    /// <summary>The picture of world <paramref name="id"/>: its configured icon, or one drawn in its colours.</summary>
    public static Sprite? WorldIcon(int id)
    {
        var worlds = Configurations.Instance.worldInfo;
        if (id < 0 || id >= worlds.Count)
        {
            // A negative or too large id, such as a bet naming a world that is not configured,
            // gives no sprite instead of an exception. MenuKit.Picture accepts the null.
            return null;
        }
        // The drawn icon is stored in the world's own entry, so a later call for the same id
        // returns the same sprite, and a configured icon is never replaced. Colours repeat after
        // five worlds: id 6 uses pair 6 % 5 = 1.
        return worlds[id].worldIcon ??= GarageIcons.World(WorldSkies[id % WorldSkies.Length], WorldGrounds[id % WorldGrounds.Length], worlds[id].worldName);
    }

    private static MapPage WorldMap(Transform root, MorePanels panels)
    {
        var screen = MenuKit.Stretch("WorldMap", root);
        Title(screen, "Choose a World");
        Back(screen, () => MenuHooks.Screens?.ShowPage(GarageScreensBuilder.GARAGE_PAGE));
        var list = MenuKit.Rect("Worlds", screen, new Vector2(1240f, 340f), new Vector2(0f, -10f));
        var map = list.GameObject.AddComponent<MapPage>();
        map.morePanels = panels;
        map.defaultSprite = GarageIcons.World(Color.FromHex(0x2A3447), Color.FromHex(0x1B2230), "coming soon");
        // One card per world: a "Coming Soon! $$" card for a world that does not exist promised nothing a player could use.
        var count = Configurations.Instance.WorldCount;
        var items = new List<UIWorldItem>();
        // The cards share 1200 units with a gap of 12 and are at most 220 wide. Up to five worlds
        // keep the full 220; six give 1200 / 6 - 12 = 188. With no worlds the float division gives
        // infinity, the minimum is still 220 and the loop does not run.
        var width = Math.Min(220f, 1200f / count - 12f);
        for (var i = 0; i < count; i++)
        {
            // Centres the row on the list whatever the count. Four cards of 220 step by 232 and
            // land at -348, -116, 116 and 348.
            var x = (i - (count - 1) * 0.5f) * (width + 12f);
            var card = MenuKit.Box("World " + i, list, new Vector2(width, 320f), new Vector2(x, 0f), UIKit.PanelLight, 16f);
            var item = card.GameObject.AddComponent<UIWorldItem>();
            // Made before the card's other children, because later siblings are drawn on top.
            // Built after them, its inner box would cover the icon and the title.
            item.selectedMark = SelectedMark(card.Transform, new Vector2(width, 320f));
            item.worldIcon = MenuKit.Picture("Icon", card.Transform, new Vector2(width - 20f, width - 20f), new Vector2(0f, 60f), WorldIcon(i));
            // Picture turns PreserveAspect on, so it is switched off again to let the icon fill
            // its square.
            item.worldIcon.PreserveAspect = false;
            // A second picture in exactly the icon's place and size. It starts inactive, so the
            // icon is what shows until this object is activated.
            item.worldPicture = MenuKit.Rect("Picture", card.Transform, new Vector2(width - 20f, width - 20f), new Vector2(0f, 60f)).GameObject.AddComponent<RawImage>();
            item.worldPicture.RaycastTarget = false;
            item.worldPicture.GameObject.SetActive(false);
            item.worldTitle = MenuKit.Label("Title", card.Transform, "", 22, new Vector2(width - 10f, 34f), new Vector2(0f, -70f), TextAnchor.MiddleCenter, null, true);
            var shade = MenuKit.Box("LockShade", card.Transform, new Vector2(width - 20f, width - 20f), new Vector2(0f, 60f), new Color(0f, 0f, 0f, 0.55f), 6f);
            shade.RaycastTarget = false;
            shade.ShadowOffset = Vector2.Zero;
            var padlock = MenuKit.Picture("Lock", card.Transform, new Vector2(56f, 56f), new Vector2(0f, 60f), GarageIcons.Lock);
            var coin = MenuKit.Picture("PriceCoin", card.Transform, new Vector2(28f, 28f), new Vector2(-58f, -115f), GarageIcons.Coin);
            item.priceText = MenuKit.Label("Price", card.Transform, "", 24, new Vector2(120f, 34f), new Vector2(28f, -115f), TextAnchor.MiddleLeft, UIKit.Gold, true);
            // The shade, padlock and coin are grouped to be switched together. The price text is
            // not among them, so hiding these leaves it to be cleared or hidden through priceText.
            item.lockItems = new[] { shade.GameObject, padlock.GameObject, coin.GameObject };
            var pick = card.GameObject.AddComponent<Button>();
            // The world id is read from the item at the click, not when the card is built. The
            // item is declared inside the loop, so each handler keeps its own.
            pick.OnClick.AddListener(() => map.BtnClickedPlayBuy(item.worldId));
            pick.IsDefault = i == 0;
            items.Add(item);
        }
        // Handed over after the loop, when the list is complete and in world order.
        list.GameObject.AddComponent<WorldPortraits>().items = items.ToArray();
        return map;
    }

    // A gold rim round the card and a tag under its name, drawn beneath the card's picture and text.
    private static GameObject SelectedMark(Transform card, Vector2 size)
    {
        var rim = MenuKit.Box("Selected", card, size, Vector2.Zero, UIKit.Gold, 16f);
        rim.RaycastTarget = false;
        rim.ShadowOffset = Vector2.Zero;
        // Ten units smaller each way, which leaves a gold edge of 5 units on every side: a 220 by
        // 320 card gets a 210 by 310 inner box.
        var inner = MenuKit.Box("Inner", rim.Transform, size - new Vector2(10f, 10f), Vector2.Zero, UIKit.PanelLight, 12f);
        inner.RaycastTarget = false;
        inner.ShadowOffset = Vector2.Zero;
        // Placed at the height of the price row, so a card showing both the tag and a price would
        // have them overlap.
        var tag = MenuKit.Box("Tag", rim.Transform, new Vector2(130f, 32f), new Vector2(0f, -116f), UIKit.Gold, 16f);
        tag.RaycastTarget = false;
        MenuKit.Label("Text", tag.Transform, "SELECTED", 18, new Vector2(126f, 30f), Vector2.Zero, TextAnchor.MiddleCenter, UIKit.PanelLight, true);
        // Hiding the rim hides its inner box and tag as well, since they are its children. The
        // card starts unselected.
        rim.GameObject.SetActive(false);
        return rim.GameObject;
    }

    private static GameObject ModeChoice(Transform root, MorePanels panels)
    {
        var screen = MenuKit.Stretch("ModeChoice", root);
        Title(screen, "Choose a Mode");
        // Back goes one step, through MorePanels.SingleMap, where the other two screens return to
        // the garage page.
        Back(screen, panels.SingleMap);
        for (var m = 0; m < ModeNames.Length; m++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy each Play
            // button would pass the final value of m, which is no valid card index.
            var mode = m;
            // The 1.5 is the middle index of four cards, giving x = -420, -140, 140 and 420.
            // Another number of modes needs another middle, or the row sits off centre.
            var x = (m - 1.5f) * 280f;
            var card = MenuKit.Box("Mode " + ModeNames[m], screen, new Vector2(260f, 300f), new Vector2(x, -20f), UIKit.PanelLight, 18f);
            MenuKit.Label("Name", card.Transform, ModeNames[m], 30, new Vector2(240f, 44f), new Vector2(0f, 100f), TextAnchor.MiddleCenter, null, true);
            MenuKit.Label("Hint", card.Transform, ModeHints[m], 18, new Vector2(230f, 60f), new Vector2(0f, 40f), TextAnchor.MiddleCenter, UIKit.Muted);
            // The array's length in MorePanels decides how many modes get a best score line; cards
            // beyond it are built without one.
            if (m < panels.bestScoreTexts.Length)
            {
                panels.bestScoreTexts[m] = MenuKit.Label("Best", card.Transform, "", 22, new Vector2(240f, 34f), new Vector2(0f, -25f), TextAnchor.MiddleCenter, UIKit.Gold, true);
            }
            MenuKit.Button("Play", card.Transform, "Play", new Vector2(180f, 56f), new Vector2(0f, -100f),
                () => MenuHooks.Screens?.SetTrafficDirection(mode), UIKit.Green).IsDefault = m == 0;
        }
        return screen.GameObject;
    }

    private static MapPageMult MultiMap(Transform root, MorePanels panels)
    {
        var screen = MenuKit.Stretch("MultiMap", root);
        Title(screen, "Multiplayer Arena");
        Back(screen, () => MenuHooks.Screens?.ShowPage(GarageScreensBuilder.GARAGE_PAGE));
        var scroll = DefaultControls.CreateScrollView("Bets", screen, new Vector2(1200f, 380f), new Vector2(0f, -20f));
        var content = scroll.Content!;
        // The scroll view's content already carries this layout group, which arranges the cards.
        // That is why the bet cards below are created at position zero.
        var layout = content.GetComponent<HorizontalLayoutGroup>()!;
        layout.Spacing = 16f;
        layout.PaddingLeft = 10f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var page = screen.GameObject.AddComponent<MapPageMult>();
        page.morePanels = panels;
        page.scrollRect = scroll;
        // Missing bets are treated as an empty list, so the screen is still built, with a
        // zero-length item array.
        var bets = Configurations.Instance.bets ?? Array.Empty<WorldBetInfo>();
        page.worldItemList = new UIWorldItemMul[bets.Length];
        for (var i = 0; i < bets.Length; i++)
        {
            // Copied for the click handler, as the loop variable would have moved on by then. The
            // same index selects the bet, the card in worldItemList and the argument to
            // BtnClickedPlayBuy.
            var index = i;
            var card = MenuKit.Box("Bet " + i, content, new Vector2(250f, 350f), Vector2.Zero, UIKit.PanelLight, 16f);
            var item = card.GameObject.AddComponent<UIWorldItemMul>();
            item.worldIcon = MenuKit.Picture("Icon", card.Transform, new Vector2(230f, 110f), new Vector2(0f, 105f), WorldIcon(bets[i].worldId));
            item.worldIcon.PreserveAspect = false;
            item.worldTitle = MenuKit.Label("Title", card.Transform, "", 24, new Vector2(240f, 34f), new Vector2(0f, 30f), TextAnchor.MiddleCenter, null, true);
            item.targetText = Row(card.Transform, "Target", -10f, UIKit.Muted);
            item.priceText = Row(card.Transform, "Bet", -42f, UIKit.Gold);
            item.winnerPrizeText = Row(card.Transform, "Prize", -74f, UIKit.Gold);
            item.onlinePlayersText = Row(card.Transform, "Players", -106f, UIKit.Muted);
            MenuKit.Button("Play", card.Transform, "Race", new Vector2(170f, 48f), new Vector2(0f, -145f), () => page.BtnClickedPlayBuy(index), UIKit.Green).IsDefault = i == 0;
            page.worldItemList[i] = item;
        }
        // Arrows over the ends of the list say there are more bets that way, and page to them.
        var arrows = screen.GameObject.AddComponent<ScrollArrows>();
        arrows.Scroll = scroll;
        // Created after the scroll view so that the arrows lie over it. At 572 from the centre, a
        // button 56 wide ends at 600, level with the end of the 1200-wide list.
        arrows.Back = MenuKit.Button("ScrollBack", screen, "<", new Vector2(56f, 120f), new Vector2(-572f, -20f), arrows.ScrollBack, UIKit.Panel).GameObject;
        arrows.Forward = MenuKit.Button("ScrollForward", screen, ">", new Vector2(56f, 120f), new Vector2(572f, -20f), arrows.ScrollForward, UIKit.Panel).GameObject;
        // Added after the list and arrows so that it is drawn over them. It is wired up fully,
        // then hidden, and the page receives the object to show when a bet cannot be paid; OK only
        // hides it again.
        var notice = MenuKit.Box("NotEnoughCoins", screen, new Vector2(460f, 200f), Vector2.Zero, UIKit.Panel, 20f);
        MenuKit.Label("Text", notice.Transform, "Not enough coins for this bet!", 26, new Vector2(420f, 60f), new Vector2(0f, 40f), TextAnchor.MiddleCenter, null, true);
        var ok = MenuKit.Button("Ok", notice.Transform, "OK", new Vector2(140f, 52f), new Vector2(0f, -45f), () => notice.GameObject.SetActive(false));
        ok.IsBack = true;
        notice.GameObject.AddComponent<Modal>().FirstFocus = ok;
        notice.GameObject.SetActive(false);
        page.notEnoughCoins = notice.GameObject;
        return page;
    }

    /// <summary>
    /// Adds a fixed caption on the left and returns the empty value text on the right for the
    /// caller to keep. The caption also names both objects, so "Bet" makes "Bet" and "BetValue".
    /// </summary>
    private static Text Row(Transform card, string caption, float y, Color valueColor)
    {
        MenuKit.Label(caption, card, caption, 20, new Vector2(110f, 30f), new Vector2(-60f, y), TextAnchor.MiddleLeft, UIKit.Muted);
        return MenuKit.Label(caption + "Value", card, "", 22, new Vector2(110f, 30f), new Vector2(60f, y), TextAnchor.MiddleRight, valueColor, true);
    }

    /// <summary>
    /// Anchored to the top centre, so the -50 is measured down from the screen's top edge and the
    /// title stays there at any height.
    /// </summary>
    private static void Title(Transform screen, string text)
    {
        var box = MenuKit.Box("Title", screen, new Vector2(520f, 64f), new Vector2(0f, -50f), UIKit.Panel, 32f);
        MenuKit.Anchor(box.RectTransform, 0.5f, 1f);
        MenuKit.Label("Text", box.Transform, text, 32, new Vector2(500f, 60f), default, TextAnchor.MiddleCenter, null, true);
    }

    /// <summary>
    /// Anchored to the top-left corner, at the height the multiplayer canvas also uses for its own
    /// Back button. The caller chooses where it leads.
    /// </summary>
    private static void Back(Transform screen, Action onClick)
    {
        var back = MenuKit.Button("Back", screen, "Back", new Vector2(140f, 56f), new Vector2(100f, GarageScreensBuilder.BACK_Y), onClick, UIKit.Panel);
        MenuKit.Anchor(back.GameObject.RectTransform!, 0f, 1f);
        back.IsBack = true;
    }
}
