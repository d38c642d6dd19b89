/*
 * Checks how a Text wraps, sizes, aligns, shadows and caches its lines, and when a new value
 * counts as a change. Label places a text on the fixture's canvas, and drawing into a
 * RecordingPainter captures each line's string, position, size and colour. The painter's simple
 * font metrics make the expected numbers computable by hand. Text.Version serves as the change
 * counter, and the painter's Measures shows whether a layout was computed again.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class TextLayoutTests
{
    // The recording painter's font: a character is half the size wide, lines are 1.2 sizes apart.
    private static Text Label(UIFixture ui, string value, float width, float height)
    {
        var go = ui.Widget("label", Vector2.Zero, Vector2.Zero, new Vector2(width, height));
        // Anchor, position and pivot all at zero put the lower-left corner on the canvas origin,
        // so the rectangle spans 0..width and 0..height.
        go.RectTransform!.Pivot = Vector2.Zero;
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20;
        return text;
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_lines_below_the_rectangle_are_dropped()
    {
        using var ui = new UIFixture();
        // 10 characters fit a line of 100 units at size 20; 2 lines of 24 fit 50.
        Label(ui, "alpha beta gamma delta", 100f, 50f);

        // "gamma delta" has 11 characters and needs 110 units, so "delta" moves to a third line,
        // which would end at 72 and is dropped.
        var lines = ui.Draw().Texts.Select(t => t.Text).ToArray();

        Assert.Equal(new[] { "alpha beta", "gamma" }, lines);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_at_which_the_text_fits()
    {
        using var ui = new UIFixture();
        var text = Label(ui, "0123456789", 100f, 40f);
        // Without wrapping, the width decides: ten characters take 5 units per point of size, so
        // 20 fills the 100 units exactly and 21 would need 105. The height of 40 would allow more.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 8;
        text.ResizeTextMaxSize = 60;

        var drawn = Assert.Single(ui.Draw().Texts);

        Assert.Equal(20f, text.LaidOutFontSize);
        Assert.Equal(20f, drawn.Size);
    }

    /// <summary>
    /// Drawn positions count down from the top of the 720-high canvas, so the rectangle starts at
    /// 720 - 100 = 620. The line is 50 by 24: centred it sits at x (200 - 50) / 2 = 75 and y 620 +
    /// 76 / 2 = 658, and at the lower right at 150 and 696.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 620f)]
    [InlineData(TextAnchor.MiddleCenter, 75f, 658f)]
    [InlineData(TextAnchor.LowerRight, 150f, 696f)]
    public void Alignment_places_the_line_inside_the_rectangle(TextAnchor alignment, float x, float y)
    {
        using var ui = new UIFixture();
        var text = Label(ui, "abcde", 200f, 100f);
        text.Alignment = alignment;

        var drawn = Assert.Single(ui.Draw().Texts);

        Assert.Equal(new Vector2(x, y), drawn.Position);
    }

    [Fact]
    public void A_drop_shadow_draws_each_line_first_offset_in_the_shadow_colour()
    {
        using var ui = new UIFixture();
        var text = Label(ui, "abc", 200f, 100f);
        text.ShadowOffset = new Vector2(2f, -3f);

        var drawn = ui.Draw().Texts;

        Assert.Equal(2, drawn.Count);
        // The offset's y points up while drawn positions grow downwards, so -3 moves the shadow
        // from 620 to 623. It comes first in the list so that the text lies over it.
        Assert.Equal(new Vector2(2f, 623f), drawn[0].Position);
        Assert.Equal(0.5f, drawn[0].Color.A, 3);
        Assert.Equal(new Vector2(0f, 620f), drawn[1].Position);
        Assert.Equal(Color.White, drawn[1].Color);
    }

    [Fact]
    public void Lines_are_laid_out_again_only_when_the_string_or_the_rectangle_changes()
    {
        using var ui = new UIFixture();
        var text = Label(ui, "Score 100", 300f, 40f);
        // One painter serves all the draws because Measures accumulates in it; an unchanged count
        // means the cached lines were used.
        var painter = new RecordingPainter();
        var events = EventSystem.Current!;
        events.Draw(painter);
        var first = painter.Measures;

        events.Draw(painter);
        // The concatenation builds a new string with equal content, so this passes only if the
        // setter compares characters, not references.
        text.Value = "Score " + 100;
        events.Draw(painter);
        Assert.Equal(first, painter.Measures);

        text.Value = "Score 200";
        events.Draw(painter);
        Assert.True(painter.Measures > first);
        // Label's own assignment was the first change and "Score 200" the second. The repeated
        // SetNumber below adds just one more.
        Assert.Equal(2, text.Version);

        text.SetNumber(1234567, "D7");
        text.SetNumber(1234567, "D7");
        Assert.Equal("1234567", text.Value);
        Assert.Equal(3, text.Version);
    }

    // A number formatted into the label's buffer reads and draws as the ordinary string did.
    [Theory]
    [InlineData(0L, null)]
    [InlineData(-42L, null)]
    [InlineData(long.MinValue, null)]
    [InlineData(512L, "0000000")]
    [InlineData(-3L, "0000000")]
    [InlineData(12345678L, "0000000")]
    [InlineData(1234567L, "n0")]
    [InlineData(7L, "D3")]
    public void A_number_shows_the_text_its_format_gives(long number, string? format)
    {
        using var ui = new UIFixture();
        var text = Label(ui, "", 1000f, 50f);
        // The invariant culture fixes signs and separators on every machine: "n0" gives 1,234,567.
        // "0000000" pads -3 to -0000003 but does not cut 12345678, which has eight digits.
        var expected = format is null ? number.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : number.ToString(format, System.Globalization.CultureInfo.InvariantCulture);

        text.SetNumber(number, format);

        Assert.Equal(new[] { expected }, ui.Draw().Texts.Select(t => t.Text).ToArray());
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void A_number_or_characters_count_as_a_change_only_when_their_text_differs_from_what_is_shown()
    {
        using var ui = new UIFixture();
        var text = Label(ui, "30", 1000f, 50f);
        var start = text.Version;

        text.SetNumber(30);
        Assert.Equal(start, text.Version);

        text.SetNumber(31);
        text.SetNumber(32);
        // The text is already "32" from SetNumber, so assigning the same characters as a string
        // adds nothing to the two changes before it.
        text.Value = "32";
        Assert.Equal(start + 2, text.Version);
        Assert.Equal(new[] { "32" }, ui.Draw().Texts.Select(t => t.Text).ToArray());

        text.Value = "go";
        text.SetNumber(32);
        Assert.Equal("32", text.Value);
        Assert.Equal(start + 4, text.Version);

        text.SetChars("32");
        Assert.Equal(start + 4, text.Version);
        // At 109 characters this is far longer than what follows; the short text after it must be
        // drawn without leftovers from the long one.
        var longer = new string('7', 100) + " and more";
        text.SetChars(longer);
        text.SetChars("1:05.37");
        Assert.Equal(start + 6, text.Version);
        Assert.Equal(new[] { "1:05.37" }, ui.Draw().Texts.Select(t => t.Text).ToArray());
    }
}
