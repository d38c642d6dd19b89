/*
 * Builds two popups under one host object, whose GameServicesViews component holds a reference to
 * both. The shorter Build supplies the game's own ids and titles and passes them to the general
 * one. Leaderboards and Achievements both start from Popup, which makes the shared frame, then add
 * their view component, wire the Back button to it and fill one column or row per entry. Ids and
 * widgets go into parallel arrays on the view, so entry i of one array belongs to entry i of the
 * others.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Content;

/// <summary>The leaderboards and achievements views the game-services client opens, each a popup on its own canvas.</summary>
public static class GameServicesViewsBuilder
{
    /// <summary>Both views for the game's three leaderboards and three achievements.</summary>
    public static GameServicesViews Build(Transform? parent = null) => Build(parent,
        new[]
        {
            (PlayGameCenterManager.leaderboard_single_lane_leaderboard, PreRunScreen.ModeTitle(GameMode.Single)),
            (PlayGameCenterManager.leaderboard_dual_lane_leaderboard, PreRunScreen.ModeTitle(GameMode.Double)),
            (PlayGameCenterManager.leaderboard_time_trial_leaderboard, PreRunScreen.ModeTitle(GameMode.TimeTrial)),
        },
        new[]
        {
            (PlayGameCenterManager.achievement_30_sec_of_wrong_lane_driving, "Wrong-way hero: 30 s in the wrong lane"),
            (PlayGameCenterManager.achievement_reach_5000_meters_in_time_trial, "Marathon: 5000 m in a time trial"),
            (PlayGameCenterManager.achievement_play_the_final_challenge_mode_race, "High roller: race the final challenge"),
        });

    /// <summary>
    /// Builds both views under <paramref name="parent"/> (or at the root) with a listener that opens them when the
    /// client asks. Boards and achievements are given as (id, title) pairs, in the order shown.
    /// </summary>
    public static GameServicesViews Build(Transform? parent, IReadOnlyList<(string Id, string Title)> leaderboards,
        IReadOnlyList<(string Id, string Title)> achievements)
    {
        // The host is not switched off, unlike the two popups below it, so the component on it is
        // active while both views are hidden.
        var host = new GameObject("GameServicesViews");
        if (parent is not null)
        {
            host.Transform.SetParent(parent, false);
        }
        var views = host.AddComponent<GameServicesViews>();
        views.leaderboardView = Leaderboards(host.Transform, leaderboards);
        views.achievementsView = Achievements(host.Transform, achievements);
        return views;
    }

    /// <summary>
    /// Makes the switched-off frame both views share: canvas, backdrop, panel, title and Back
    /// button. Back comes without a click handler, because the view that handles it is only added
    /// afterwards; the caller must connect it, or the button does nothing.
    /// </summary>
    private static (GameObject Root, Transform Panel, Button Back) Popup(Transform parent, string name, string title)
    {
        var canvas = DefaultControls.CreateCanvas(name, 50);
        var root = canvas.GameObject;
        root.SetActive(false);
        root.Transform.SetParent(parent, false);
        ExtrasUI.Backdrop(root.Transform);
        root.AddComponent<Modal>();
        var panel = DefaultControls.CreatePanel("Panel", root.Transform, new Vector2(1120f, 600f)).Transform;
        ExtrasUI.Title(panel, title, new Vector2(0f, 255f));
        var close = DefaultControls.CreateButton("Back", panel, "BACK", new Vector2(200f, 60f), new Vector2(0f, -255f));
        // Back is the popup's only button, so it takes both the back and the default role.
        close.IsBack = true;
        close.IsDefault = true;
        return (root, panel, close);
    }

    // Each achievement its own badge: a round plate in its colour with its sign (the wrong lane's warning, the
    // marathon's road, the final challenge's trophy); an achievement the game does not know gets the coin.
    private static void Badge(RectTransform row, string id)
    {
        (Sprite Icon, Color Plate)? look =
            id == PlayGameCenterManager.achievement_30_sec_of_wrong_lane_driving ? (UIIcons.Warning, Color.FromHex(0xE5483B))
            : id == PlayGameCenterManager.achievement_reach_5000_meters_in_time_trial ? (UIIcons.Road, Color.FromHex(0x2F7BFF))
            : id == PlayGameCenterManager.achievement_play_the_final_challenge_mode_race ? (UIIcons.Trophy, Color.FromHex(0x8E5CF7))
            : null;
        // A null look means the id matched none of the three known achievements; otherwise badge
        // is the unwrapped pair of icon and plate colour.
        if (look is not { } badge)
        {
            ExtrasUI.Image("Badge", row, ExtrasArt.Coin, new Vector2(70f, 70f), new Vector2(-440f, 0f));
            return;
        }
        var plate = DefaultControls.CreateRect("Badge", row, new Vector2(70f, 70f), new Vector2(-440f, 0f)).GameObject.AddComponent<Image>();
        plate.Color = badge.Plate;
        // Half the 70-unit side, which turns the square plate into a circle.
        plate.CornerRadius = 35f;
        ExtrasUI.Image("Sign", plate.RectTransform, badge.Icon, new Vector2(44f, 44f), Vector2.Zero);
    }

    // A board's ten rows of 19-point text at 1.15 line spacing, under its heading.
    private const float ColumnHeight = 60f + LocalGameServices.TopCount * 22f + 10f;
    /// <summary>
    /// Keeps the column's top edge at 210 - 25 = 185 however many rows TopCount asks for; a taller
    /// column grows downwards only. With ten rows the height is 60 + 220 + 10 = 290, the centre 40
    /// and the lower edge -105, well above the Back button, whose top is at -225.
    /// </summary>
    private const float ColumnY = 210f - 25f - ColumnHeight * 0.5f;

    private static LeaderboardView Leaderboards(Transform parent, IReadOnlyList<(string Id, string Title)> boards)
    {
        var (root, panel, back) = Popup(parent, "LeaderboardView", "LEADERBOARDS");
        var view = root.AddComponent<LeaderboardView>();
        back.OnClick.AddListener(view.OnClickBack);
        view.leaderboardIds = new string[boards.Count];
        view.boardLabels = new Text?[boards.Count];
        const float width = 350f;
        for (var i = 0; i < boards.Count; i++)
        {
            // Centres the columns as a group: three boards land at -365, 0 and 365 and span 1080
            // of the panel's 1120 units. A fourth would need narrower columns, as four take 1445.
            var x = (i - (boards.Count - 1) * 0.5f) * (width + 15f);
            // As tall as a full board's rows, no more: an empty board is a short card, not a tall empty panel.
            var column = DefaultControls.CreateRect(boards[i].Title, panel, new Vector2(width, ColumnHeight), new Vector2(x, ColumnY));
            var bg = column.GameObject.AddComponent<Image>();
            bg.Color = Color.FromHex(0x2A3447);
            bg.CornerRadius = 10f;
            var head = DefaultControls.CreateText("Heading", column, boards[i].Title, 26, new Vector2(width, 40f), new Vector2(0f, ColumnHeight * 0.5f - 25f));
            head.FontStyle = FontStyle.Bold;
            head.Color = Color.FromHex(0x9FD3FF);
            // Ten lines at 19 * 1.15 = 21.85 need about 219 of the 230 units here. The box spans
            // 95 to -135 in the column, starting 5 units below the heading and ending 10 above the
            // lower edge.
            var list = DefaultControls.CreateText("Scores", column, "", 19, new Vector2(width - 24f, ColumnHeight - 60f), new Vector2(0f, -20f), TextAnchor.UpperLeft);
            list.LineSpacing = 1.15f;
            view.leaderboardIds[i] = boards[i].Id;
            view.boardLabels[i] = list;
        }
        return view;
    }

    private static AchievementsView Achievements(Transform parent, IReadOnlyList<(string Id, string Title)> achievements)
    {
        var (root, panel, back) = Popup(parent, "AchievementsView", "ACHIEVEMENTS");
        var view = root.AddComponent<AchievementsView>();
        back.OnClick.AddListener(view.OnClickBack);
        view.achievementIds = new string[achievements.Count];
        view.statusLabels = new Text?[achievements.Count];
        view.progressBars = new Image?[achievements.Count];
        for (var i = 0; i < achievements.Count; i++)
        {
            // Rows run downwards from a fixed start, 125 apart: 150, 25 and -100 for three
            // entries. A fourth at -225 would cover the Back button, so a longer list needs
            // another layout.
            var row = DefaultControls.CreateRect(achievements[i].Id, panel, new Vector2(1000f, 110f), new Vector2(0f, 150f - i * 125f));
            var bg = row.GameObject.AddComponent<Image>();
            bg.Color = Color.FromHex(0x2A3447);
            bg.CornerRadius = 10f;
            Badge(row, achievements[i].Id);
            var name = DefaultControls.CreateText("Name", row, achievements[i].Title, 26, new Vector2(560f, 40f), new Vector2(-100f, 22f), TextAnchor.MiddleLeft);
            name.FontStyle = FontStyle.Bold;
            var track = DefaultControls.CreateRect("Track", row, new Vector2(560f, 20f), new Vector2(-100f, -22f)).GameObject.AddComponent<Image>();
            track.Color = Color.FromHex(0x141A26);
            track.CornerRadius = 8f;
            // Lies exactly over the track and is drawn as a horizontal fill, so the dark track
            // shows through where the bar is not filled.
            var bar = DefaultControls.CreateRect("Bar", row, new Vector2(560f, 20f), new Vector2(-100f, -22f)).GameObject.AddComponent<Image>();
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.CornerRadius = 8f;
            var status = DefaultControls.CreateText("Status", row, "", 24, new Vector2(260f, 40f), new Vector2(340f, 0f), TextAnchor.MiddleRight);
            // The three arrays must be filled at the same index, since the view has no other link
            // between an id and its widgets.
            view.achievementIds[i] = achievements[i].Id;
            view.statusLabels[i] = status;
            view.progressBars[i] = bar;
        }
        return view;
    }
}
