/*
 * Assembles the popup on a canvas that is off from the start, then adds UIDailyBonusPage and hands
 * it the row that holds the tiles, the announcement text, one icon per tile and the two tile
 * backgrounds. The page is given the tiles' parent, not a list of them. Tile leaves its texts and
 * icon empty, and the claim button's click goes straight to the page.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The daily bonus popup: five day tiles in a row, the announcement and the claim button, on its own canvas.</summary>
public static class DailyBonusBuilder
{
    /// <summary>
    /// Drives the number of tiles, the length of the icon array and the centring in Tile together.
    /// </summary>
    public const int TILE_COUNT = 5;

    /// <summary>
    /// Builds the page under <paramref name="parent"/> (or at the root), switched off; the landing screen calls
    /// <see cref="UIDailyBonusPage.ShowIfDue()"/> on it whenever it is shown.
    /// </summary>
    public static UIDailyBonusPage Build(Transform? parent = null)
    {
        var canvas = DefaultControls.CreateCanvas("DailyBonus", 40);
        var root = canvas.GameObject;
        // Switched off before anything is added, so the half-built popup is not shown.
        root.SetActive(false);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        ExtrasUI.Backdrop(root.Transform);
        root.AddComponent<Modal>();
        var panel = DefaultControls.CreatePanel("Panel", root.Transform, new Vector2(1000f, 520f));
        ExtrasUI.Title(panel.Transform, "DAILY BONUS", new Vector2(0f, 210f));
        var title = DefaultControls.CreateText("Announcement", panel.Transform, "", 28, new Vector2(920f, 50f), new Vector2(0f, 150f));
        title.FontStyle = FontStyle.Bold;

        var row = DefaultControls.CreateRect("Tiles", panel.Transform, new Vector2(900f, 220f), new Vector2(0f, 0f));
        // Every day pays coins, so every tile shows a coin.
        var icons = new Sprite?[TILE_COUNT];
        for (var i = 0; i < TILE_COUNT; i++)
        {
            Tile(row, i);
            icons[i] = ExtrasArt.Coin;
        }

        var claim = DefaultControls.CreateButton("Claim", panel.Transform, "CLAIM", new Vector2(300f, 80f), new Vector2(0f, -190f));
        claim.GetComponent<Image>()!.Color = Color.FromHex(0x4CB944);
        claim.IsDefault = true;

        var page = root.AddComponent<UIDailyBonusPage>();
        page.bonusItemParent = row.GameObject;
        page.title = title;
        page.dailyBonusIcons = icons;
        // Normal background at index 0, highlight at index 1; only the position tells the page
        // which is which.
        page.bonusBgSp = new Sprite?[] { ExtrasArt.TileNormal, ExtrasArt.TileHighlight };
        claim.OnClick.AddListener(page.DailyItemClicked);
        return page;
    }

    private static void Tile(RectTransform row, int index)
    {
        const float width = 150f;
        // Centres the row on its middle tile with 30 units between tiles: index 0 gives (0 - 2) *
        // 180 = -360 and index 4 gives 360, so five tiles span 870 of the row's 900 units. A sixth
        // would need a wider row.
        var x = (index - (TILE_COUNT - 1) * 0.5f) * (width + 30f);
        var rt = DefaultControls.CreateRect("Day" + (index + 1), row, new Vector2(width, 190f), new Vector2(x, 0f));
        var item = rt.GameObject.AddComponent<DailyBonusItem>();
        item.bgImg = rt.GameObject.AddComponent<Image>();
        item.bgImg.Sprite = ExtrasArt.TileNormal;
        item.dayTextField = DefaultControls.CreateText("Day", rt, "", 26, new Vector2(width, 40f), new Vector2(0f, 65f));
        item.dayTextField.FontStyle = FontStyle.Bold;
        item.iconImg = ExtrasUI.Image("Icon", rt, null, new Vector2(72f, 72f), new Vector2(0f, 5f));
        item.prizeTextField = DefaultControls.CreateText("Prize", rt, "", 30, new Vector2(width, 40f), new Vector2(0f, -60f));
        item.prizeTextField.FontStyle = FontStyle.Bold;
        item.prizeTextField.Color = Color.FromHex(0xFFE38A);
    }
}
