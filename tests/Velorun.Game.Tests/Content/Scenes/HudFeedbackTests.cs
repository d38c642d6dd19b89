/*
 * These tests check the race screen's feedback: bars that flash when a button is pressed without
 * charge, pips for the car's health, and the crash flash at the screen's edge. Each one starts a
 * race through MainSceneSession, sets a value on the run or triggers the flash directly, then
 * steps frames and reads the component's state. The stepped frames matter, since both the reaction
 * and the fading happen during updates.
 */
using Velorun.Engine;
using Velorun.Race;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

public sealed class HudFeedbackTests : IDisposable
{
    private readonly MainSceneSession session;

    public HudFeedbackTests()
    {
        PlayerPrefs.UseMemory().SetInt(ControlsHint.SHOWN_KEY, 1);
        session = new MainSceneSession();
    }

    public void Dispose() => session.Dispose();

    private EmptyBarFlash Flash => session.Main.Screens.InGame.emptyBarFlash!;

    [Theory]
    [InlineData(KeyCode.Space, EmptyBarFlash.NITRO, 0f, true)]
    [InlineData(KeyCode.Space, EmptyBarFlash.NITRO, 1f, false)]
    [InlineData(KeyCode.LeftShift, EmptyBarFlash.SLOW_MOTION, 0f, true)]
    [InlineData(KeyCode.LeftShift, EmptyBarFlash.SLOW_MOTION, 1f, false)]
    public void A_button_pressed_without_the_charge_to_fire_flashes_its_bar(KeyCode key, int bar, float charge, bool flashes)
    {
        session.StartRace();
        if (bar == EmptyBarFlash.NITRO)
        {
            session.Run.NitroRatio = charge;
        }
        else
        {
            session.Run.SlowmoRatio = charge;
        }
        session.Input.Press(key);
        session.Host.StepFrames(1);
        Assert.Equal(flashes, Flash.FlashLeft(bar) > 0f);
        // Taking the bar from 1 gives the other bar, which relies on the two constants being 0 and
        // 1. It proves that a press leaves the other bar alone.
        Assert.Equal(0f, Flash.FlashLeft(1 - bar));
        session.Input.Release(key);
        // Forty frames, about two thirds of a second, are enough for a flash to run out, so a bar
        // still flashing here would have stuck.
        session.Host.StepFrames(40);
        Assert.Equal(0f, Flash.FlashLeft(bar));
    }

    [Theory]
    [InlineData("ONE WAY", true)]
    [InlineData("TWO-WAY", true)]
    [InlineData("FREE RIDE", false)]
    public void Health_pips_show_in_the_modes_where_hits_cost_health_and_follow_the_car(string mode, bool shown)
    {
        session.StartRace(mode);
        var pips = session.Main.Screens.InGame.GetComponent<HealthPips>()!;
        Assert.Equal(shown, pips.holder!.ActiveInHierarchy);
        // The count is right even in a mode that hides the pips, because the mode decides the
        // holder's visibility and not the health shown.
        Assert.Equal(2, pips.ShownHealth);
        session.Run.CarHealth = 1;
        session.Host.StepFrames(1);
        Assert.Equal(1, pips.ShownHealth);
        // With one health left the first two pips must differ in colour, which is how a lost pip
        // is told from a remaining one.
        Assert.NotEqual(pips.pips[0].Color, pips.pips[1].Color);
    }

    [Fact]
    public void The_crash_flash_holds_through_a_pause_but_fades_behind_the_continue_offer()
    {
        session.StartRace();
        var edge = session.Main.Screens.InGame.GetComponent<EdgeFlash>()!;
        edge.Flash(1f);
        var clock = TimeManager.Instance!.MasterSource;
        // Pausing the master clock stops game time while frames still run, so sixty frames would
        // finish a fade that ignored the pause.
        clock.Pause();
        session.Host.StepFrames(60);
        Assert.True(edge.Alpha > 0f);
        clock.Resume();

        // A second flash starts the fade from full again, so the result below depends on what
        // happens after FinishGame and not on what the pause left over.
        edge.Flash(1f);
        session.Run.FinishGame();
        session.Host.StepFrames(60);
        Assert.Equal(0f, edge.Alpha);
    }
}
