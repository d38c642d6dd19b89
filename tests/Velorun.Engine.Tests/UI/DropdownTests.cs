/*
 * Checks a dropdown's list, value and change notices. Quality builds one with a caption and
 * numbered options and returns it with a list that collects the notices; Row gives the click point
 * of an option. The tests open the list with a click on the dropdown at the canvas centre, then
 * choose a row, click outside or inspect the list, while one sets the value directly from code.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class DropdownTests
{
    // A 300x40 dropdown centred on the canvas; its list opens below it with 40-unit rows.
    private static (Dropdown Dropdown, Text Caption, List<int> Changes) Quality(UIFixture ui, int options = 3)
    {
        var go = ui.Widget("quality", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 40f));
        go.AddComponent<Image>();
        var caption = GameObject.CreateUI("caption", go.Transform);
        caption.RectTransform!.Stretch();
        var text = caption.AddComponent<Text>();
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.CaptionText = text;
        var names = new List<string>();
        for (var i = 0; i < options; i++)
        {
            names.Add("Option " + i);
        }
        dropdown.AddOptions(names);
        var changes = new List<int>();
        // Listening starts only after the options are added, so the list holds just the changes a
        // test causes itself.
        dropdown.OnValueChanged.AddListener(changes.Add);
        ui.Frames(1);
        return (dropdown, text, changes);
    }

    /// <summary>
    /// The dropdown spans y 340..380, so the list starts at 340 and the middle of row i lies 20 +
    /// 40 * i below that; row 2 is at 240.
    /// </summary>
    private static Vector2 Row(int i) => new(640f, 340f - 20f - 40f * i);

    [Fact]
    public void Choosing_an_option_in_the_open_list_sets_the_value_and_caption_and_closes_the_list()
    {
        using var ui = new UIFixture();
        var (dropdown, caption, changes) = Quality(ui);
        Assert.Equal("Option 0", caption.Value);

        ui.Click(new Vector2(640f, 360f));
        Assert.True(dropdown.IsExpanded);
        ui.Click(Row(2));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("Option 2", caption.Value);
        Assert.Equal(new[] { 2 }, changes);
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_and_clicks_nothing_below()
    {
        using var ui = new UIFixture();
        var (_, behind) = ui.AddButton("behind", new Vector2(-500f, 0f), new Vector2(100f, 100f));
        var (dropdown, _, changes) = Quality(ui);

        ui.Click(new Vector2(640f, 360f));
        // This is the centre of the button behind, 500 left of the middle, so only the open list
        // can keep the click from it.
        ui.Click(new Vector2(140f, 360f));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, behind.Count);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData(5, 5, 1)]
    [InlineData(99, 5, 1)]
    [InlineData(-1, 0, 1)]
    [InlineData(2, 2, 0)]
    public void A_value_set_from_code_is_kept_to_the_options(int set, int expected, int notices)
    {
        using var ui = new UIFixture();
        var (dropdown, caption, changes) = Quality(ui, options: 6);
        dropdown.Value = 2;
        // Moving from 0 to 2 has raised a notice of its own, which must not count towards the
        // expected number.
        changes.Clear();

        // Six options allow 0 to 5, so 99 becomes 5 and -1 becomes 0. Setting 2 again changes
        // nothing and raises no notice.
        dropdown.Value = set;

        Assert.Equal(expected, dropdown.Value);
        Assert.Equal("Option " + expected, caption.Value);
        Assert.Equal(notices, changes.Count);
    }

    [Fact]
    public void A_long_list_shows_a_limited_number_of_rows_that_scroll()
    {
        using var ui = new UIFixture();
        var (dropdown, _, _) = Quality(ui, options: 20);
        dropdown.MaxVisibleItems = 5;

        ui.Click(new Vector2(640f, 360f));
        var list = dropdown.ListObject!.Transform.GetChild(0);

        // Five rows of 40 units make 200; the other fifteen are reached by scrolling.
        Assert.Equal(200f, list.GameObject.RectTransform!.Rect.Height, 3);
        Assert.NotNull(list.GameObject.GetComponent<ScrollRect>());
    }
}
