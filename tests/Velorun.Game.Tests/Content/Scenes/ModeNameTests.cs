/*
 * One theory follows each listed mode through three places: its card in the garage's mode choice,
 * its quick race button and the pre-race screen. It reads the first two labels, clicks the button
 * and compares the text on the screen that opens.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>A mode goes by one name on every screen that offers or shows it (once "SINGLE" here and "One Way" there).</summary>
public sealed class ModeNameTests : IDisposable
{
    private readonly MainSceneSession session;

    public ModeNameTests()
    {
        // Set before the session is created, because MainSceneSession uses the preferences it
        // finds.
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        session = new MainSceneSession();
    }

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData(GameMode.Single, "ONE WAY")]
    [InlineData(GameMode.Double, "TWO-WAY")]
    [InlineData(GameMode.TimeTrial, "TIME TRIAL")]
    [InlineData(GameMode.FreeRide, "FREE RIDE")]
    public void The_quick_race_the_mode_choice_and_the_pre_race_screen_name_a_mode_alike(GameMode mode, string name)
    {
        var main = session.Main;
        var cardName = CardName(main.Garage.MorePanels.Transform.FindDeep("ModeChoice")!, (int)mode);
        // The card may be written in mixed case, so "One Way" passes as "ONE WAY"; the other two
        // places must match exactly.
        Assert.Equal(name, cardName.ToUpperInvariant());

        // The button's object carries the mode's name too, so a renamed object fails here at the
        // lookup, before any label is compared.
        var button = main.Screens.Landing.Transform.Find("QuickRace")!.Find(name)!;
        Assert.Equal(name, button.GetComponentInChildren<Text>()!.Value);
        session.Click(button.GameObject);
        Assert.Equal(name, main.Screens.PreRun.modeText!.Value);
    }

    private static string CardName(Transform modeChoice, int mode)
    {
        var cards = new List<Transform>();
        for (var i = 0; i < modeChoice.ChildCount; i++)
        {
            // Other children, such as a title or a back button, are skipped so that they don't
            // shift the count.
            if (modeChoice.GetChild(i).Name.StartsWith("Mode ", StringComparison.Ordinal))
            {
                cards.Add(modeChoice.GetChild(i));
            }
        }
        // The mode's number is used as a position among the cards, so the cards must stand in the
        // order of the GameMode values; mode 2 reads the third card.
        return cards[mode].Find("Name")!.GetComponent<Text>()!.Value;
    }
}
