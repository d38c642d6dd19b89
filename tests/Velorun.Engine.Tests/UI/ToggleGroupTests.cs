/*
 * Checks that a ToggleGroup keeps its toggles exclusive under clicks and changes from code, and
 * that it can forbid or allow an empty choice. Tabs builds three toggles in a row on the canvas
 * and records their change events in one shared list. Tests that examine events clear that list
 * first, because setting up the group may already have raised some.
 */
using System.Numerics;
using Velorun.Engine;

namespace Velorun.Engine.Tests.UI;

public class ToggleGroupTests
{
    private static (Toggle[] Toggles, ToggleGroup Group, List<string> Changes) Tabs(UIFixture ui, bool allowSwitchOff)
    {
        var group = ui.CanvasObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // The offsets -200, 0 and 200 from the canvas centre at 640 put the tabs at x 440, 640
            // and 840, the points TabCentre returns. The two must change together.
            var go = ui.Widget("tab" + i, new Vector2(0.5f, 0.5f), new Vector2(-200f + 200f * i, 0f), new Vector2(100f, 50f));
            go.AddComponent<Image>();
            var mark = ui.Widget("mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f), go.Transform).AddComponent<Image>();
            var toggle = go.AddComponent<Toggle>();
            toggle.Graphic = mark;
            toggle.Group = group;
            // Declared inside the loop so each listener captures its own name; capturing i would
            // make them all see its final value, 3.
            var name = "tab" + i;
            toggle.OnValueChanged.AddListener(on => changes.Add(name + (on ? " on" : " off")));
            toggles[i] = toggle;
        }
        // No toggle is switched on above; the group has its starting choice settled by the time
        // this frame has run.
        ui.Frames(1);
        return (toggles, group, changes);
    }

    private static Vector2 TabCentre(int i) => new(440f + 200f * i, 360f);

    [Fact]
    public void A_group_without_an_empty_choice_starts_with_its_first_toggle_on()
    {
        using var ui = new UIFixture();
        var (toggles, group, _) = Tabs(ui, allowSwitchOff: false);

        Assert.True(toggles[0].IsOn);
        Assert.Same(toggles[0], group.ActiveToggle());
    }

    [Fact]
    public void Clicking_another_toggle_switches_the_first_off_and_shows_only_its_own_check_mark()
    {
        using var ui = new UIFixture();
        var (toggles, group, changes) = Tabs(ui, allowSwitchOff: false);
        changes.Clear();

        ui.Click(TabCentre(2));

        Assert.False(toggles[0].IsOn);
        Assert.True(toggles[2].IsOn);
        Assert.Same(toggles[2], group.ActiveToggle());
        // Sorted because the order in which the two toggles report is not part of the expectation.
        Assert.Equal(new[] { "tab0 off", "tab2 on" }, changes.OrderBy(c => c));
        // The three tabs and one 20-unit check mark, the last drawn.
        var drawn = ui.Draw().Rects;
        Assert.Equal(new[] { 100f, 100f, 100f, 20f }, drawn.Select(r => r.Rect.Width));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Clicking_the_toggle_that_is_on_switches_it_off_only_when_the_group_allows_none(bool allowSwitchOff, bool stillOn)
    {
        using var ui = new UIFixture();
        var (toggles, _, _) = Tabs(ui, allowSwitchOff);
        // Makes tab 1 the active one before the click, so the click can only ask to switch it off.
        // Tab 0 must stay off in both cases, even where the group needs a choice.
        toggles[1].IsOn = true;

        ui.Click(TabCentre(1));

        Assert.Equal(stillOn, toggles[1].IsOn);
        Assert.False(toggles[0].IsOn);
    }

    [Fact]
    public void Setting_a_toggle_on_from_code_without_notice_keeps_the_group_to_one_and_calls_no_listener()
    {
        using var ui = new UIFixture();
        var (toggles, group, changes) = Tabs(ui, allowSwitchOff: false);
        changes.Clear();

        // The group still switches tab 0 off, and that side effect must be as silent as the call
        // itself.
        toggles[1].SetIsOnWithoutNotify(true);

        Assert.Empty(changes);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        // An explicit request empties the group even though AllowSwitchOff is false, which only
        // keeps clicks from doing so.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }
}
