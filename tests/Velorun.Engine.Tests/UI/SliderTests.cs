/*
 * Checks how a slider turns values set from code and pointer input into its value, its fill and
 * its change events. Each test builds a fresh canvas with UIFixture and a slider with MakeSlider,
 * then acts on it through a property or scripted mouse input. The mouse script takes effect as
 * frames run, so each gesture advances frames, directly or inside ui.Drag, before the asserts read
 * the result.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class SliderTests
{
    // A 400x40 slider centred on the canvas: x 440..840 in window pixels at 1280x720.
    private static (Slider Slider, RectTransform Fill, List<float> Changes) MakeSlider(UIFixture ui, SliderDirection direction = SliderDirection.LeftToRight)
    {
        var go = ui.Widget("volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        go.AddComponent<Image>();
        var fill = GameObject.CreateUI("fill", go.Transform).RectTransform!;
        // A zero SizeDelta leaves the fill's extent to its anchors, so AnchorMax.X alone tells how
        // far it reaches.
        fill.SizeDelta = Vector2.Zero;
        fill.GameObject.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = fill;
        var changes = new List<float>();
        // Attached after the setup above, so the list holds only the changes a test causes later.
        slider.OnValueChanged.AddListener(changes.Add);
        return (slider, fill, changes);
    }

    [Theory]
    [InlineData(0f, 10f, false, 4.26f, 4.26f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(-1f, 1f, false, float.NaN, -1f)]
    public void A_value_set_from_code_is_kept_in_range_and_rounded_when_whole(float min, float max, bool whole, float set, float expected)
    {
        using var ui = new UIFixture();
        var (slider, _, _) = MakeSlider(ui);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        // Range and rounding are in place before the value arrives: 4.6 becomes 5 when whole, and
        // NaN ends at the minimum, -1.
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 540f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 540f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 100f, 0f)]
    public void A_press_on_the_track_sets_the_value_under_the_pointer(SliderDirection direction, float x, float expected)
    {
        using var ui = new UIFixture();
        var (slider, _, _) = MakeSlider(ui, direction);
        slider.MaxValue = 100f;

        // The track starts at 440 and is 400 wide, so 540 is a quarter along: 25 of 100, or 75
        // counted from the right. At 100 the pointer is left of the track and the value stays 0.
        ui.Input.MousePosition = new Vector2(x, 360f);
        ui.Frames(1);
        ui.Input.Press(KeyCode.Mouse0);
        ui.Frames(1);
        ui.Input.Release(KeyCode.Mouse0);
        ui.Frames(1);

        Assert.Equal(expected * 100f, slider.Value, 3);
    }

    [Fact]
    public void Dragging_moves_the_value_and_the_fill_and_reports_each_change()
    {
        using var ui = new UIFixture();
        var (slider, fill, changes) = MakeSlider(ui);

        // The three steps stop at 540, 640 and 740, giving 0.25, 0.5 and 0.75. The press at 440
        // yields 0, which the slider already holds, so it adds no entry.
        ui.Drag(new Vector2(440f, 360f), new Vector2(740f, 360f), steps: 3);

        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, fill.AnchorMax.X, 3);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, changes.Select(c => MathF.Round(c, 3)));
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        using var ui = new UIFixture();
        var (slider, _, changes) = MakeSlider(ui);
        slider.Interactable = false;

        ui.Drag(new Vector2(440f, 360f), new Vector2(740f, 360f), steps: 3);

        Assert.Equal(0f, slider.Value);
        Assert.Empty(changes);
    }
}
