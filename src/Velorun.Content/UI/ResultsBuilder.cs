/*
 * Builds the results page as two cards under one dimmed root: the offer to continue for coins, and
 * the final score with its rows and buttons. A single GameOverPage on the root is created first,
 * because the buttons bind to its methods and each card fills in its fields. The caller's coin
 * label list gains the offer's balance. ResultsLayout and the run's picture are added to the final
 * card last, once everything they are placed by stands.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The results page: the continue offer for the configured price, then the five rows, the total paid and the way on.</summary>
public static class ResultsBuilder
{
    /// <summary>
    /// Rows step by 62 (54 and a gap of 8), so five take 302 and run from 191 down to -111 on the
    /// card. The score above ends at 192 and the total below starts at -118, both at fixed heights,
    /// so a taller row soon overlaps them.
    /// </summary>
    public const float ROW_HEIGHT = 54f;

    /// <summary>
    /// The 680 wide card spans -630 to 50; the picture starts 20 further on and is 540 wide, ending
    /// at 610. Change this along with either width to keep the pair near the middle.
    /// </summary>
    public const float CARD_X = -290f;

    public static GameOverPage Build(Transform parent, InGameUIPage page, List<Text> coinLabels)
    {
        var root = UIKit.Fill("GameOverPage", parent);
        // Switched off before any component is added: ResultsLayout records the card's size and
        // positions in Awake, so it must not wake until its fields are filled.
        root.GameObject.SetActive(false);
        UIKit.Blocker("Dim", root, UIKit.Dim);
        var results = root.GameObject.AddComponent<GameOverPage>();
        // Over the race, the results take every click and key until the player picks a way on.
        var modal = root.GameObject.AddComponent<Modal>();
        results.inGamePage = page;
        results.saveMePanel = BuildOffer(results, root, coinLabels, out var decline);
        // The offer opens on the choice that spends nothing: a key still pressed from the race buys nothing.
        modal.FirstFocus = decline;
        results.gameOverPanel = BuildFinal(results, root);
        return results;
    }

    private static GameObject BuildOffer(GameOverPage results, Transform root, List<Text> coinLabels, out Button decline)
    {
        var card = UIKit.Box("SaveMePanel", root, new Vector2(560f, 380f), Vector2.Zero, UIKit.Panel, 24f);
        UIKit.Icon("Heart", card.Transform, UIIcons.Heart, 70f, new Vector2(0f, 130f));
        UIKit.Label("Title", card.Transform, "CONTINUE?", 44, new Vector2(500f, 60f), new Vector2(0f, 66f), TextAnchor.MiddleCenter, true);
        var line = UIKit.Label("Text", card.Transform, "Your car is repaired and the race goes on from here.", 21,
            new Vector2(460f, 60f), new Vector2(0f, 10f), TextAnchor.MiddleCenter, false, UIKit.Muted);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var pay = UIKit.Button("Continue", card.Transform, PlayerDataPersistant.FormatNumber(GameOverPage.SaveMeCost), new Vector2(260f, 72f), new Vector2(0f, -62f), UIKit.Green,
            results.OnClickAgainstCoins, UIIcons.Coin);
        results.saveMeBtn = pay.GameObject;
        decline = UIKit.Button("NoThanks", card.Transform, "NO THANKS", new Vector2(220f, 50f), new Vector2(0f, -138f), UIKit.Row, results.DontContinue);
        // Back and default are both this button, so leaving the offer by either goes through
        // DontContinue.
        decline.IsBack = true;
        decline.IsDefault = true;
        var balance = UIKit.Box("Balance", card.Transform, Vector2.Zero, Vector2.Zero, UIKit.PanelLight, 18f, false);
        UIKit.Place(balance.RectTransform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(150f, 40f));
        UIKit.Icon("Coin", balance.Transform, UIIcons.Coin, 28f, new Vector2(-52f, 0f));
        // ScreensBuilder copies this list into the manager's array after the pages are built; a
        // label added later than that would not be in it.
        coinLabels.Add(UIKit.Label("Coins", balance.Transform, "0", 20, new Vector2(100f, 36f), new Vector2(16f, 0f), TextAnchor.MiddleCenter, true, UIKit.Gold));
        return card.GameObject;
    }

    private static GameObject BuildFinal(GameOverPage results, Transform root)
    {
        // Left of centre, with the run's picture on its right.
        var card = UIKit.Box("GameOverPanel", root, new Vector2(680f, 630f), new Vector2(CARD_X, 0f), UIKit.Panel, 24f);
        var flag = UIKit.Icon("Flag", card.Transform, UIIcons.Flag, 54f, new Vector2(-150f, 266f));
        var title = UIKit.Label("Title", card.Transform, "RACE OVER", 44, new Vector2(300f, 60f), new Vector2(30f, 266f), TextAnchor.MiddleCenter, true);
        var score = UIKit.Node("Score", card.Transform, new Vector2(600f, 44f), new Vector2(0f, 214f));
        UIKit.Label("Label", score, "SCORE", 26, new Vector2(140f, 44f), new Vector2(-230f, 0f), TextAnchor.MiddleLeft, true, UIKit.Muted);
        results.scoreText = UIKit.Label("Value", score, "0", 38, new Vector2(220f, 44f), new Vector2(-50f, 0f), TextAnchor.MiddleLeft, true);
        var best = UIKit.Box("NewBest", score, new Vector2(180f, 42f), new Vector2(205f, 0f), UIKit.Gold, 21f, false);
        UIKit.Label("Text", best.Transform, "NEW BEST!", 26, new Vector2(176f, 40f), Vector2.Zero, TextAnchor.MiddleCenter, true, UIKit.Panel);
        best.GameObject.SetActive(false);
        results.newBestObj = best.GameObject;

        var rows = UIKit.Node("Rows", card.Transform, new Vector2(600f, 5 * ROW_HEIGHT + 4 * 8f), new Vector2(0f, 40f));
        results.gameOverItemsParent = rows;
        // The count is repeated in the height above and in GetChild(4) below, and
        // GameOverItem.titles needs an entry for each id, so these change together.
        for (var i = 0; i < 5; i++)
        {
            BuildRow(rows, i);
        }

        var total = UIKit.Box("Total", card.Transform, new Vector2(600f, 64f), new Vector2(0f, -150f), UIKit.PanelLight, 16f, false);
        UIKit.Label("Label", total.Transform, "TOTAL PAID", 26, new Vector2(300f, 60f), new Vector2(-130f, 0f), TextAnchor.MiddleLeft, true);
        UIKit.Icon("Coin", total.Transform, UIIcons.Coin, 40f, new Vector2(150f, 0f));
        results.totalCurrencyWonText = UIKit.Label("Value", total.Transform, "0", 34, new Vector2(120f, 60f), new Vector2(236f, 0f),
            TextAnchor.MiddleRight, true, UIKit.Gold);

        // One method serves both ways on: true from GARAGE, false from RACE AGAIN.
        var garage = UIKit.Button("Garage", card.Transform, "GARAGE", new Vector2(260f, 70f), new Vector2(-145f, -234f), UIKit.Row,
            () => results.OnClickQuitRestart(true), UIIcons.Garage);
        garage.IsBack = true;
        var restart = UIKit.Button("Restart", card.Transform, "RACE AGAIN", new Vector2(260f, 70f), new Vector2(145f, -234f), UIKit.Accent,
            () => results.OnClickQuitRestart(false), UIIcons.Play);
        restart.IsDefault = true;

        var layout = card.GameObject.AddComponent<ResultsLayout>();
        layout.card = card.RectTransform;
        // Rows are added in id order, one child each, so child 4 is the last; anything put in
        // front of them would shift it.
        layout.lastRow = rows.GetChild(4).GameObject;
        layout.rowStep = ROW_HEIGHT + 8f;
        // With the last row hidden the card shrinks from 630 to 568, these move down 31 and those
        // below move up 31. A new element on the card has to join one of the two lists, or it
        // stays put while its neighbours move.
        layout.above = new[] { flag.RectTransform, title.RectTransform, score, rows };
        layout.below = new[] { total.RectTransform, garage.RectTransform, restart.RectTransform };
        // A child of the card, so it shows and hides with it. ScreensBuilder later finds its panel
        // by searching under the page, to give it the replay watch.
        RunPictureBuilder.Build(card.Transform);
        return card.GameObject;
    }

    private static void BuildRow(RectTransform rows, int id)
    {
        var row = UIKit.Box("Row" + id, rows, Vector2.Zero, Vector2.Zero, UIKit.Row, 12f, false);
        // Hung from the top edge of the rows' node: row 0 at 0, row 4 at -248, ending at -302, the
        // node's full height.
        UIKit.Place(row.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -id * (ROW_HEIGHT + 8f)), new Vector2(600f, ROW_HEIGHT));
        var item = row.GameObject.AddComponent<GameOverItem>();
        item.titleItem = UIKit.Label("Title", row.Transform, GameOverItem.titles[id], 24, new Vector2(240f, 50f), new Vector2(-160f, 0f), TextAnchor.MiddleLeft, true);
        item.ItemCountText = UIKit.Label("Count", row.Transform, "0", 24, new Vector2(180f, 50f), new Vector2(60f, 0f), TextAnchor.MiddleRight, false, UIKit.Muted);
        UIKit.Icon("Coin", row.Transform, UIIcons.Coin, 30f, new Vector2(190f, 0f));
        item.currencyCountText = UIKit.Label("Coins", row.Transform, "0", 26, new Vector2(80f, 50f), new Vector2(250f, 0f), TextAnchor.MiddleRight, true, UIKit.Gold);
    }
}
