/*
 * Builds the multiplayer canvas and stores each part in the MultiModeUI on its root, which also
 * receives the button clicks. Parts are created in drawing order: cards first, then the pot and
 * buttons, the search panel over the opponent's card, and the flying coins on top. The card
 * positions are repeated in the search panel and the coin layers, so moving a card means changing
 * those as well.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>
/// The multiplayer canvas: the player's card on the left, the opponent's on the right, the pot between them over
/// the two cars filmed by the canvas camera, the random-match button, the search with flickering faces, and
/// the coins that fly to the pot and to the winner.
/// </summary>
public static class MultiScreenBuilder
{
    /// <summary>The invented opponents' handles.</summary>
    public static readonly string[] Nicknames =
    {
        "turbo_tina", "driftking88", "nightowl", "lane_hopper", "redline_rex", "pixelpilot", "skidmark", "zoomzoom",
        "asphalt_ace", "nitro_nell", "gearhead_g", "apex_hunter", "blue_comet", "roadrunner9", "sparkplug", "clutchcat",
        "midnight_m",
    };

    /// <summary>
    /// Colours both the winner badge and the strip on the winner's card background, so the two stay
    /// alike.
    /// </summary>
    public static readonly Color WinnerTint = UIKit.Gold;

    public static MultiModeUI Build(Transform canvas, UIGaragePage page, MorePanels panels, GarageStage stage)
    {
        // Registers the faces only if nothing has done so yet, so building the canvas again does
        // not register them twice. The lambda puts off fetching the avatars until the resource is
        // asked for.
        if (!Resources.IsRegistered(SearchPlayer.AVATAR_RESOURCE))
        {
            Resources.Register(SearchPlayer.AVATAR_RESOURCE, () => GarageIcons.Avatars);
        }
        var root = MenuKit.Stretch("MultiCanvas", canvas).GameObject;
        var multi = root.AddComponent<MultiModeUI>();
        multi.garagePage = page;
        multi.morePanels = panels;
        multi.randomPlayerName = Nicknames;
        multi.myCam = stage.MultiCamera;
        multi.player2Transform = stage.OpponentPose;
        // Index 0 is the loser's background and index 1 the winner's.
        multi.bgWinLooseInfo = new[] { CardSprite(false), CardSprite(true) };

        multi.player1 = Card(root.Transform, "Player1", -450f, page, "You");
        // Only the player's own face is known now. The opponent's card starts with no picture and
        // an empty name.
        multi.player1.playerImg!.Sprite = GarageIcons.Avatars[0];
        multi.player2 = Card(root.Transform, "Player2", 450f, page, "");

        var pot = MenuKit.Box("Pot", root.Transform, new Vector2(260f, 70f), new Vector2(0f, -60f), UIKit.Panel, 35f);
        MenuKit.Anchor(pot.RectTransform, 0.5f, 1f);
        MenuKit.Picture("CoinIcon", pot.Transform, new Vector2(44f, 44f), new Vector2(-90f, 0f), GarageIcons.Coin);
        multi.potPill = pot.GameObject;
        multi.betCostText = MenuKit.Label("PotValue", pot.Transform, "", 34, new Vector2(170f, 60f), new Vector2(25f, 0f), TextAnchor.MiddleCenter, UIKit.Gold, true);
        multi.vsIcon = MenuKit.Label("Vs", root.Transform, "VS", 72, new Vector2(200f, 100f), new Vector2(0f, 150f), TextAnchor.MiddleCenter, Color.FromHex(0xFF4FA3), true).GameObject;

        // The button sits in a holder of its own so that the whole choice can be shown or hidden
        // through chooseScreen.
        var choose = MenuKit.Rect("Choose", root.Transform, new Vector2(420f, 120f), new Vector2(0f, -250f));
        MenuKit.Button("MatchRandom", choose, "Match a Random Player", new Vector2(400f, 72f), Vector2.Zero, multi.OnClickMatchRandom, UIKit.Green).IsDefault = true;
        multi.chooseScreen = choose.GameObject;

        var back = MenuKit.Button("Back", root.Transform, "Back", new Vector2(140f, 56f), new Vector2(100f, GarageScreensBuilder.BACK_Y), multi.OnClickBack, UIKit.Panel);
        MenuKit.Anchor(back.GameObject.RectTransform!, 0f, 1f);
        back.IsBack = true;
        multi.backBtn = back.GameObject;

        var dev = MenuKit.Box("FeatureUnderDev", root.Transform, new Vector2(420f, 90f), Vector2.Zero, UIKit.Panel, 16f);
        MenuKit.Label("Text", dev.Transform, "Coming soon", 28, new Vector2(400f, 60f));
        multi.featureUnderDev = dev.GameObject;

        // Has the same size and place as the opponent's card and comes after it, so it covers that
        // card while active.
        multi.searchScreen = Search(root.Transform);
        multi._animP1Coins = Coins(root.Transform, "Player1Coins", new Vector2(-450f, 120f));
        multi._animP2Coins = Coins(root.Transform, "Player2Coins", new Vector2(450f, 120f));
        return multi;
    }

    private static UIPlayerInfoMul Card(Transform parent, string name, float x, UIGaragePage page, string playerName)
    {
        // Low enough that the winner badge clears the back button in the top-left corner.
        var box = MenuKit.Box(name, parent, new Vector2(330f, 480f), new Vector2(x, -80f), UIKit.Panel, 20f);
        var card = box.GameObject.AddComponent<UIPlayerInfoMul>();
        card.garagePage = page;
        // White leaves the colours of a result sprite unchanged. As the first child, the box lies
        // behind the rest of the card's content.
        card.winnerScreen = MenuKit.Box("Result", box.Transform, new Vector2(330f, 480f), Vector2.Zero, Color.White, 20f);
        card.winnerScreen.RaycastTarget = false;
        card.winnerScreen.ShadowOffset = Vector2.Zero;
        card.playerImg = MenuKit.Picture("Avatar", box.Transform, new Vector2(120f, 120f), new Vector2(0f, 160f), null);
        // The ring is created after the avatar and would hide it. Index 1 moves it between the
        // result background at 0 and the avatar, so only a rim shows: (128 - 120) / 2 = 4 units.
        // The radius of 64 makes it a circle.
        MenuKit.Box("AvatarRing", box.Transform, new Vector2(128f, 128f), new Vector2(0f, 160f), UIKit.Cyan, 64f).Transform.SetSiblingIndex(1);
        card.pNameText = MenuKit.Label("Name", box.Transform, playerName, 28, new Vector2(300f, 38f), new Vector2(0f, 78f), TextAnchor.MiddleCenter, null, true);
        card.pCountryText = MenuKit.Label("Country", box.Transform, "", 20, new Vector2(300f, 28f), new Vector2(0f, 48f), TextAnchor.MiddleCenter, UIKit.Muted);
        MenuKit.Label("LevelCaption", box.Transform, "Level", 20, new Vector2(120f, 28f), new Vector2(-70f, 18f), TextAnchor.MiddleLeft, UIKit.Muted);
        card.pLevelText = MenuKit.Label("Level", box.Transform, "", 22, new Vector2(120f, 28f), new Vector2(70f, 18f), TextAnchor.MiddleRight, UIKit.Gold, true);
        card.worldText = MenuKit.Label("World", box.Transform, "", 20, new Vector2(300f, 28f), new Vector2(0f, -10f), TextAnchor.MiddleCenter);
        // One row for each entry of UICarUpgradeItem.playerData, which must be set before the
        // canvas is built.
        card.playerUpgradeData = new UIPlayerBarMult[UICarUpgradeItem.playerData.Length];
        for (var i = 0; i < card.playerUpgradeData.Length; i++)
        {
            // Four rows land at -44, -76, -108 and -140. A sixth would reach -204 and run into the
            // time at -205.
            var row = MenuKit.Rect("Stat " + i, box.Transform, new Vector2(290f, 30f), new Vector2(0f, -44f - i * 32f));
            var bar = row.GameObject.AddComponent<UIPlayerBarMult>();
            bar.icon = MenuKit.Picture("Icon", row, new Vector2(28f, 28f), new Vector2(-128f, 0f), null);
            bar.bar = MenuKit.Bar("Bar", row, new Vector2(230f, 14f), new Vector2(20f, 0f), UIKit.Cyan);
            card.playerUpgradeData[i] = bar;
        }
        MenuKit.Label("TimeCaption", box.Transform, "Time", 20, new Vector2(100f, 30f), new Vector2(-90f, -205f), TextAnchor.MiddleLeft, UIKit.Muted);
        card.multiTimeText = MenuKit.Label("Time", box.Transform, "--:--:--", 30, new Vector2(190f, 40f), new Vector2(50f, -205f), TextAnchor.MiddleRight, null, true);
        // The badge straddles the card's top edge: the card ends at 240 and the badge spans 235 to
        // 289.
        var winner = MenuKit.Box("Winner", box.Transform, new Vector2(200f, 54f), new Vector2(0f, 262f), WinnerTint, 27f);
        MenuKit.Label("Text", winner.Transform, "WINNER", 30, new Vector2(190f, 50f), default, TextAnchor.MiddleCenter, UIKit.Panel, true);
        card.winnderObj = winner.GameObject;
        return card;
    }

    private static SearchPlayer Search(Transform parent)
    {
        var box = MenuKit.Box("Search", parent, new Vector2(330f, 480f), new Vector2(450f, -80f), UIKit.Panel, 20f);
        var search = box.GameObject.AddComponent<SearchPlayer>();
        search.globe = MenuKit.Picture("Globe", box.Transform, new Vector2(200f, 200f), new Vector2(0f, 100f), GarageIcons.Globe).GameObject;
        // Three faces 84 wide stand at -96, 0 and 96, leaving gaps of 12. They have no sprite yet;
        // SearchPlayer holds them through this array.
        search.dummyImg = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            search.dummyImg[i] = MenuKit.Picture("Face " + i, box.Transform, new Vector2(84f, 84f), new Vector2((i - 1) * 96f, -55f), null);
        }
        MenuKit.Label("Searching", box.Transform, "Searching for an opponent...", 22, new Vector2(300f, 40f), new Vector2(0f, -160f), TextAnchor.MiddleCenter, UIKit.Muted);
        // Hidden until a search begins, so the opponent's card beneath is visible at first.
        box.GameObject.SetActive(false);
        return search;
    }

    private static CoinAnimator Coins(Transform parent, string name, Vector2 card)
    {
        // The layer fills the canvas, so the coins' positions and both end points are measured
        // from the same centre as the cards.
        var layer = MenuKit.Stretch(name, parent);
        var anim = layer.GameObject.AddComponent<CoinAnimator>();
        anim.cardPoint = card;
        anim.potPoint = new Vector2(0f, 300f);
        anim.coins = new RectTransform[6];
        for (var i = 0; i < anim.coins.Length; i++)
        {
            // The coins all start stacked on the card's point.
            anim.coins[i] = MenuKit.Picture("Coin " + i, layer, new Vector2(34f, 34f), card, GarageIcons.Coin).RectTransform;
        }
        return anim;
    }

    /// <summary>
    /// Draws a see-through wash over the whole picture, then a strip along the top, as the
    /// painter's y runs down. The strip's 0.08 of 64 pixels is 5.12: five full rows and a sixth at
    /// about 0.12 cover. The order matters, because each shape is blended over the ones before it.
    /// </summary>
    private static Sprite CardSprite(bool winner) => new IconPainter(64, winner ? "card winner" : "card loser")
        .Box(0f, 0f, 1f, 1f, winner ? new Color(1f, 0.78f, 0.24f, 0.35f) : new Color(0.3f, 0.34f, 0.42f, 0.35f))
        .Box(0f, 0f, 1f, 0.08f, winner ? WinnerTint : Color.FromHex(0x5C677D))
        .ToSprite();
}
