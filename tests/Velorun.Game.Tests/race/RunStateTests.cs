using Velorun.Race;
using Velorun.Track;
using States = Velorun.Race.GamePlay.GameplayStates;

namespace Velorun.Game.Tests.Race;

public class RunStateTests
{
    [Fact]
    public void Changing_to_the_state_already_held_broadcasts_nothing()
    {
        using var scene = new RaceTestScene();
        // Going by way of Racing makes the next change to Start a real one whatever state the
        // scene opened in; its messages are cleared before the repeat.
        scene.Run.ChangeState(States.Racing);
        scene.Run.ChangeState(States.Start);
        scene.Calls.Clear();

        scene.Run.ChangeState(States.Start);

        Assert.Empty(scene.Calls);
        Assert.Equal(States.Start, scene.Run.GameState);
    }

    [Fact]
    public void The_start_transition_resets_the_level_root_and_the_world_then_starts_them()
    {
        using var scene = new RaceTestScene();
        scene.Run.ChangeState(States.Racing);
        scene.Calls.Clear();

        scene.Run.ChangeState(States.Start);

        // Both objects are reset before either is started. The world is not a child of the level
        // root, so a broadcast on the root alone would not reach it.
        Assert.Equal(new[] { "root:OnGameover", "world:OnGameover", "root:OnStartGame", "world:OnStartGame" }, scene.Calls);
        Assert.Equal(20f, scene.Car.Transform.Position.Z);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Theory]
    [InlineData(GameMode.TimeTrial, 70f)]
    [InlineData(GameMode.Single, 10000f)]
    [InlineData(GameMode.Double, 10000f)]
    [InlineData(GameMode.FreeRide, 10000f)]
    public void The_run_clock_starts_by_mode(GameMode mode, float seconds)
    {
        using var scene = new RaceTestScene(mode);
        scene.Run.OnResetGameplayTime();
        Assert.Equal(seconds, scene.Run.GamePlayTime);
        Assert.True(scene.Run.GamePlayStarted);
    }

    [Fact]
    public void A_checkpoint_doubles_what_is_left_and_holds_the_clock_for_one_and_a_half_seconds()
    {
        using var scene = new RaceTestScene(GameMode.TimeTrial);
        scene.StartRace();
        scene.Seconds(2);
        scene.Run.GamePlayTime = 12f;

        scene.Run.OnUpdateGameplayTime(false);
        Assert.Equal(24f, scene.Run.GamePlayTime);
        scene.Seconds(1.4);
        Assert.Equal(24f, scene.Run.GamePlayTime);
        // 1.4 s and 1.1 s make 2.5 s; less the hold of 1.5 s, one second has run off the 24,
        // leaving about 23.
        scene.Seconds(1.1);
        Assert.InRange(scene.Run.GamePlayTime, 22.9f, 23.1f);
    }

    [Fact]
    public void The_clock_its_hold_and_the_continues_are_the_ones_the_configuration_sets()
    {
        using var scene = new RaceTestScene(GameMode.TimeTrial);
        Configurations.instance = new Configurations();
        var rules = Configurations.instance.race;
        rules.clockFreezeSeconds = 0.5f;
        rules.continueLimit = 1;
        rules.modes[(int)GameMode.TimeTrial] = new RaceRules.ModeRules { clockSeconds = 30f, continues = true };
        scene.Run.OnResetGameplayTime();
        Assert.Equal(30f, scene.Run.GamePlayTime);
        scene.StartRace();
        scene.Seconds(3);
        scene.Run.GamePlayTime = 12f;

        scene.Run.OnUpdateGameplayTime(false);
        scene.Seconds(0.4);
        Assert.Equal(24f, scene.Run.GamePlayTime);
        scene.Seconds(0.6);
        // One second has passed since the checkpoint and half of it was held, so 24 has dropped to
        // about 23.5.
        Assert.InRange(scene.Run.GamePlayTime, 23.4f, 23.6f);

        scene.Run.FinishGame();
        Assert.True(scene.Run.canRessurect, "a time trial the configuration lets continue");
        scene.Run.resurrectCount = 1;
        scene.Run.FinishGame();
        Assert.False(scene.Run.canRessurect, "past the configured limit of one continue");
    }

    [Fact]
    public void The_five_seconds_warning_plays_once_and_the_clock_at_zero_ends_the_run()
    {
        using var scene = new RaceTestScene(GameMode.TimeTrial);
        scene.StartRace();
        scene.Seconds(2);
        scene.Run.GamePlayTime = 6f;

        // After 3 s the clock has gone from 6 to about 3, crossing five once; the further 3.5 s
        // take it through zero, and the warning count must not grow on the way.
        scene.Seconds(3);
        Assert.Equal(1, scene.Sounds.EndingTimeSounds);
        Assert.True(scene.Run.GamePlayStarted);
        scene.Seconds(3.5);

        Assert.Equal(1, scene.Sounds.EndingTimeSounds);
        Assert.False(scene.Run.GamePlayStarted);
        Assert.Equal(1, scene.Hud.GameOvers);
        Assert.False(scene.Run.canRessurect);
    }

    [Fact]
    public void At_zero_with_the_nitro_on_the_run_goes_on_until_the_nitro_ends()
    {
        using var scene = new RaceTestScene(GameMode.TimeTrial);
        scene.StartRace();
        scene.Seconds(2);
        // Half a charge burns for 2.5 s, and the clock reaches zero after 0.5 s. The check at 1.5
        // s therefore falls while the nitro holds off the end, the one at 3 s after it has burnt
        // out.
        scene.Run.NitroRatio = 0.5f;
        scene.Run.NitroButtonPressed = true;
        Assert.True(scene.Car.NitroActive);
        scene.Run.GamePlayTime = 0.5f;

        scene.Seconds(1.5);
        Assert.True(scene.Run.GamePlayStarted);
        Assert.Equal(0, scene.Hud.GameOvers);
        scene.Seconds(1.5);

        Assert.False(scene.Car.NitroActive);
        Assert.False(scene.Run.GamePlayStarted);
        Assert.Equal(1, scene.Hud.GameOvers);
    }

    [Fact]
    public void A_full_nitro_charge_lasts_five_seconds_of_use_and_refills_in_twenty_five()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.NitroRatio = 1f;
        scene.Run.NitroButtonPressed = true;

        // Use drains a fifth of the charge per second: 4.9 s leave 0.02, and by 5.1 s it is spent.
        scene.Seconds(4.9);
        Assert.True(scene.Car.NitroActive);
        Assert.InRange(scene.Run.NitroRatio, 0.01f, 0.03f);
        scene.Seconds(0.2);
        Assert.False(scene.Car.NitroActive);

        scene.Run.NitroButtonPressed = false;
        scene.Run.NitroRatio = 0f;
        // The refill is 1/25 per second, so 24.9 s give 0.996, which the two-decimal comparison of
        // the bar takes as full.
        scene.Seconds(24.9);
        Assert.InRange(scene.Run.NitroRatio, 0.99f, 1f);
        Assert.Equal(1f, scene.Hud.NitroBar, 2);
    }

    // Compared in double precision, as the button always did: 0.1f is 0.100000001.
    [Theory]
    [InlineData(0.0999f, false)]
    [InlineData(0.1f, true)]
    [InlineData(0.11f, true)]
    public void The_nitro_needs_more_than_a_tenth_of_a_charge(float charge, bool fires)
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.NitroRatio = charge;
        scene.Run.NitroButtonPressed = true;
        Assert.Equal(fires, scene.Car.NitroActive);
    }

    [Fact]
    public void The_reset_charge_is_stored_as_minus_a_tenth_and_needs_five_seconds_to_be_usable()
    {
        using var scene = new RaceTestScene();
        // The value is raised to a floor of -0.1, while the bar shows 0. At 0.04 per second the
        // charge stands at 0.096 after 4.9 s and at 0.108 after 5.2 s, either side of the tenth
        // that firing needs.
        scene.Run.NitroRatio = -1f;
        Assert.Equal(-0.1f, scene.Run.NitroRatio);
        Assert.Equal(0f, scene.Hud.NitroBar);
        scene.Seconds(4.9);
        Assert.True(scene.Run.NitroRatio < 0.1f);
        scene.Seconds(0.3);
        Assert.True(scene.Run.NitroRatio > 0.1f);
    }

    [Fact]
    public void Slow_motion_halves_time_and_the_physics_step_until_its_charge_drops_below_a_tenth()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        scene.Run.SlowmoRatio = 1f;

        scene.Run.slowmoed = true;
        Assert.Equal(0.5f, Engine.Time.TimeScale);
        // A step of 0.01 s at half speed still takes 0.02 s of real time, so physics steps come as
        // often as before.
        Assert.Equal(0.01f, Engine.Time.FixedDeltaTime);
        // The charge drains by a fifth per real second, not slowed by the halved time: 0.12 is
        // left after 4.4 s and 0.08 after 4.6 s, below the tenth that ends it.
        scene.Seconds(4.4);
        Assert.True(scene.Run.slowmoed);
        Assert.Equal(new[] { true }, scene.Sounds.SlowMotionCues);
        scene.Seconds(0.2);

        Assert.False(scene.Run.slowmoed);
        // Heard going in and coming out, once each.
        Assert.Equal(new[] { true, false }, scene.Sounds.SlowMotionCues);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal(0.02f, Engine.Time.FixedDeltaTime);
    }

    [Fact]
    public void Two_traffic_hits_take_the_health_of_a_fresh_car_and_finish_the_run()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        Assert.Equal(GamePlay.MAX_HEALTH, scene.Run.CarHealth);
        scene.Run.OnInitGameplayTime();

        scene.Run.CarHealth--;
        Assert.True(scene.Run.GamePlayStarted);
        scene.Run.CarHealth--;
        // No frame runs between these losses, yet the health must end at exactly 0 and the game
        // over must be raised once.
        scene.Run.CarHealth--;

        Assert.Equal(0, scene.Run.CarHealth);
        Assert.False(scene.Run.GamePlayStarted);
        Assert.True(scene.Car.PlayerIsStopping);
        Assert.Equal(1, scene.Hud.GameOvers);
    }

    [Theory]
    [InlineData(GameMode.Single, 0, true)]
    [InlineData(GameMode.Double, 4, true)]
    [InlineData(GameMode.Single, 5, false)]
    [InlineData(GameMode.TimeTrial, 0, false)]
    [InlineData(GameMode.FreeRide, 0, false)]
    public void A_continue_is_offered_in_single_and_double_for_the_first_five_ends(GameMode mode, int resurrections, bool offered)
    {
        using var scene = new RaceTestScene(mode);
        scene.StartRace();
        // This counts the continues already used, so 4 stands for the fifth end, still offered,
        // and 5 for the sixth, refused.
        scene.Run.resurrectCount = resurrections;
        scene.Run.FinishGame();
        Assert.Equal(offered, scene.Run.canRessurect);
    }

    [Fact]
    public void A_coin_counts_only_while_the_car_is_not_dead()
    {
        using var scene = new RaceTestScene();
        scene.StartRace();
        // Only the first of the three may count: the second is no coin and the third comes after
        // the death. Counting either or both would give 8, 6 or 11 instead of 3.
        scene.LevelRoot.BroadcastMessage("OnBonusCollected", (IBonusCollected)new Coin { CoinsToGain = 3 });
        scene.LevelRoot.BroadcastMessage("OnBonusCollected", (IBonusCollected)new Coin { IsCoin = false, CoinsToGain = 5 });
        scene.Car.PlayerIsDead = true;
        scene.LevelRoot.BroadcastMessage("OnBonusCollected", (IBonusCollected)new Coin { CoinsToGain = 3 });

        Assert.Equal(3, scene.Run.CoinsCollected);
        Assert.Equal(3, scene.Hud.Coins);
        Assert.Equal(1, scene.Sounds.BonusSounds);
    }

    /// <summary>
    /// In Double, lanes 2 and 3 lie on either side of the boundary; in Single even lane 4 is the
    /// right way.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Double, 3, true)]
    [InlineData(GameMode.Double, 2, false)]
    [InlineData(GameMode.Single, 4, false)]
    public void Only_the_two_right_lanes_of_double_are_the_wrong_direction(GameMode mode, int lane, bool wrong)
    {
        using var scene = new RaceTestScene(mode);
        Assert.Equal(wrong, scene.Run.IsInWrongDirection(lane));
    }

    [Fact]
    public void Pausing_the_master_clock_tells_the_level_root_once_and_resuming_tells_it_again()
    {
        using var scene = new RaceTestScene();
        scene.Master.Pause();
        scene.Master.Pause();
        scene.Master.Resume();
        scene.Master.Resume();
        // The world's recorder writes to the same list, so this also shows that the world is not
        // told of the pause.
        Assert.Equal(new[] { "root:OnPause", "root:OnResume" }, scene.Calls);
    }

    [Fact]
    public void Leaving_the_paused_state_resumes_the_master_clock()
    {
        using var scene = new RaceTestScene();
        scene.Run.ChangeState(States.Racing);
        scene.Run.ChangeState(States.Paused);
        // Paused by hand after the state change, so the clock is surely stopped and the resume
        // must come from leaving the state.
        scene.Master.Pause();
        scene.Run.ChangeState(States.Racing);
        Assert.False(scene.Master.IsPaused);
    }

    [Theory]
    [InlineData(false, 53.2f, 53.2f)]
    [InlineData(true, 48f, 48f)]
    public void A_multiplayer_race_runs_on_the_bet_and_ends_against_the_rivals_real_time(bool rivalReached, float rivalTime, float shown)
    {
        using var scene = new RaceTestScene(GameMode.Multi);
        var multi = new FakeMultiplayer
        {
            BetDistance = 3f, Reached = rivalReached, TimeSpent = rivalReached ? rivalTime : 0f, OnCourseFor = rivalReached ? 0f : rivalTime,
        };
        RaceHooks.Multiplayer = multi;
        scene.StartRace();
        Assert.Equal(3000f, scene.Run.GamePlayTime);
        Assert.Equal(1, multi.Activations);
        scene.Hud.TimeTrackMulti = 50f;

        scene.Run.FinishGame();

        Assert.Equal(50f, multi.Times.Player1);
        // A rival who has finished is shown with TimeSpent, 48; one still driving with the time on
        // the course so far, 53.2. The player's own 50 comes from the HUD.
        Assert.Equal(shown, multi.Times.Player2, 3);
        Assert.False(scene.Run.canRessurect);
        Assert.Equal(0, scene.Hud.GameOvers);
    }
}
