/*
 * Checks how many recorded frames ReplayPace plays for the time one window frame took, at each
 * speed, when paused, after a stall and while skipping. Each call to FramesFor depends on the
 * calls before it, so every test starts with a new pace and feeds it in order.
 */
using Velorun.Replays;

namespace Velorun.Game.Tests.Replays;

public class ReplayPaceTests
{
    // Whatever the window's rate, a real second plays the recording's frames for a second at the chosen speed.
    [Theory]
    [InlineData(30, 0, 30)]
    [InlineData(144, 0, 30)]
    [InlineData(30, 1, 60)]
    [InlineData(60, 1, 60)]
    [InlineData(144, 1, 60)]
    [InlineData(30, 3, 240)]
    [InlineData(144, 3, 240)]
    [InlineData(59.94, 2, 120)]
    public void A_second_of_any_window_rate_plays_the_frames_of_a_second_at_the_chosen_speed(double windowRate, int speed, int frames)
    {
        var pace = new ReplayPace();
        pace.SetSpeed(speed);
        var played = 0;
        for (var i = 0; i < (int)Math.Round(windowRate * 10); i++)
        {
            played += pace.FramesFor(1.0 / windowRate);
        }
        // Ten seconds are played: at 144 Hz and speed 0, 1440 calls must add up to 299 or 300
        // frames. One frame less is allowed for a fraction still waiting at the end.
        Assert.InRange(played, frames * 10 - 1, frames * 10);
    }

    [Fact]
    public void Paused_plays_nothing_and_a_long_stall_plays_no_more_than_the_cap()
    {
        var pace = new ReplayPace { Paused = true };
        Assert.Equal(0, pace.FramesFor(1.0));
        pace.Paused = false;
        Assert.Equal(ReplayPace.MaxFramesPerWindowFrame, pace.FramesFor(2.0));
        // What the stall was owed is dropped, not played later in a rush.
        Assert.Equal(1, pace.FramesFor(1.0 / 60.0));
    }

    [Fact]
    public void Skipping_runs_ahead_until_the_moment_is_found_then_plays_at_its_speed_again()
    {
        var found = false;
        var pace = new ReplayPace { Skipping = true, Found = () => found };
        Assert.Equal(ReplayPace.SkipFramesPerWindowFrame, pace.FramesFor(1.0 / 60.0));
        Assert.False(pace.EndsBatch());
        found = true;
        // EndsBatch asks Found and, once it is true, also switches Skipping off, so the next call
        // is back to normal pace.
        Assert.True(pace.EndsBatch());
        Assert.False(pace.Skipping);
        Assert.Equal(1, pace.FramesFor(1.0 / 60.0));
    }
}
