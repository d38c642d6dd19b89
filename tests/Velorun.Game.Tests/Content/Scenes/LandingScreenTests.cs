/*
 * Checks the landing screen's layout, its way out and the two boards opened from it, on the real
 * main scene. xUnit makes a new instance for each test, so each gets its own driver, whose
 * constructor has loaded the scene and clicked away a showing daily bonus. The tests find widgets
 * by object name, then either compare their screen rectangles in pixels or click them and read the
 * state that follows. The two helpers at the end do the geometry.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>The landing screen as a player first meets it: what its icons are, how to leave, and the car on show.</summary>
public sealed class LandingScreenTests : IDisposable
{
    /// <summary>
    /// Button is the object's name, used for the lookup; Caption is the text the player reads. They
    /// can differ: the object Upgrade reads GARAGE.
    /// </summary>
    private static readonly (string Button, string Caption)[] SideButtons =
    {
        ("Options", "OPTIONS"), ("Upgrade", "GARAGE"), ("PrizeWheel", "PRIZE WHEEL"), ("FreeDrive", "CAR PARK"),
        ("Achievements", "ACHIEVEMENTS"), ("Leaderboard", "LEADERBOARDS"), ("Quit", "QUIT"),
    };

    private readonly MainSceneDriver driver = new();

    public void Dispose() => driver.Dispose();

    [Fact]
    public void Every_icon_is_named_under_it_on_the_screen_and_no_two_overlap()
    {
        var placed = new List<Rect>();
        foreach (var (name, caption) in SideButtons)
        {
            var button = MainSceneDriver.Showing(name, "LandingPage");
            var label = button.Transform.Find("Caption")?.GetComponent<Text>();
            Assert.True(label is not null, name + " has a caption");
            Assert.Equal(caption, label!.Value);
            var icon = button.RectTransform.ScreenRect;
            var text = label.RectTransform.ScreenRect;
            // Screen Y grows upward, so the caption's top edge may reach at most 2 px above the
            // icon's bottom edge.
            Assert.True(text.YMax <= icon.Y + 2f, name + "'s caption is under its icon");
            Assert.InRange(text.X, 0f, Screen.Width - text.Width);
            Assert.InRange(text.Y, 0f, Screen.Height);
            // Only earlier buttons are in the list. The icon and its own caption are added after
            // the check, since the 2 px allowed above would count as an overlap.
            foreach (var other in placed)
            {
                Assert.False(Overlap(icon, other) || Overlap(text, other), name + " overlaps another icon or caption");
            }
            placed.Add(icon);
            placed.Add(text);
        }
    }

    [Fact]
    public void Quit_leaves_the_game_from_the_landing_screen()
    {
        driver.Click("Quit", "LandingPage");
        Assert.True(driver.Host.QuitRequested);
    }

    [Fact]
    public void The_showroom_car_stands_clear_of_PLAY()
    {
        driver.Frames(180);
        var orbit = driver.Main.Garage.Page.garageCam!;
        var car = orbit.GetComponent<Camera>()!.WorldToScreenPoint(orbit.target!.Position);
        var play = MainSceneDriver.Showing("Play", "LandingPage").RectTransform.ScreenRect;
        var arena = MainSceneDriver.Showing("Arena", "LandingPage").RectTransform.ScreenRect;
        var gap = MathF.Min(Distance(play, car), Distance(arena, car));
        Assert.True(gap > 150f, "the car's middle is " + gap + " px from PLAY and MULTIPLAYER");
    }

    [Fact]
    public void The_achievements_each_show_a_badge_of_their_own_and_empty_boards_are_short_cards()
    {
        driver.Click("Achievements", "LandingPage");
        var achievements = driver.Main.Extras.Views.achievementsView!;
        Assert.True(achievements.GameObject.ActiveInHierarchy);
        // A badge counts as its sign's sprite together with its colour, so two may share a sprite
        // if their colours differ.
        var signs = achievements.achievementIds
            .Select(id => achievements.Transform.Find("Panel")!.Find(id)!.Find("Badge")!.GetComponentInChildren<Image>(true)!)
            .Select(badge => (badge.Transform.Find("Sign")?.GetComponent<Image>()?.Sprite, badge.Color))
            .ToArray();
        Assert.Equal(signs.Length, signs.Distinct().Count());
        // Missing signs in different colours would still pass as distinct, so the sprites are
        // checked on their own.
        Assert.All(signs, sign => Assert.NotNull(sign.Sprite));
        driver.Click("Back", "AchievementsView");

        driver.Click("Leaderboard", "LandingPage");
        var boards = driver.Main.Extras.Views.leaderboardView!;
        Assert.True(boards.GameObject.ActiveInHierarchy);
        foreach (var label in boards.boardLabels)
        {
            var column = ((RectTransform)label!.Transform.Parent!).Rect;
            Assert.True(column.Height <= 300f, "a board's card is as tall as its ten rows (" + column.Height + ")");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: 0 to 50 beside 50
    /// to 100 gives false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Distance in pixels from the point to the nearest edge, zero inside; the point's depth is
    /// ignored. With X from 100 to 300, a point at 50 gives 50 and one at 200 gives 0.
    /// </summary>
    private static float Distance(Rect r, Vector3 p)
    {
        var dx = MathF.Max(0f, MathF.Max(r.X - p.X, p.X - r.XMax));
        var dy = MathF.Max(0f, MathF.Max(r.Y - p.Y, p.Y - r.YMax));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
