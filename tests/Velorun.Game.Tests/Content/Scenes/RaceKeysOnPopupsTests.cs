/*
 * Plays races in the main scene up to a popup, then presses keys and buttons and checks coins,
 * focus and run state. StartRace enters a quick race, while StartMultiRace goes through the arena,
 * the bet and the pre-race screen; both return only once the race is under way. Tests of the
 * continue offer then set the car's health to 0, and the multiplayer tests pause with a key. The
 * coin balance is set to a known 5000 before a race starts, so that spending shows as a
 * difference.
 */
using Velorun.Engine;
using Velorun.Persistence;
using Velorun.Race;
using Velorun.Track;
using Velorun.UI;

namespace Velorun.Game.Tests.Content.Scenes;

/// <summary>
/// The popups that open over a race, worked with the race's own keys: nitro tapped on through a crash buys nothing,
/// the continue offer waits on the choice that spends nothing, and a multiplayer race pauses on its keys and is left
/// only after a second, deliberate quit.
/// </summary>
public sealed class RaceKeysOnPopupsTests : IDisposable
{
    private readonly MainSceneDriver game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Read anew at each use, so the waits below poll the current run and not a stored one.
    /// </summary>
    private GamePlay Run => GamePlay.Instance!;

    private void StartRace()
    {
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing, 20f), "the race starts");
        game.Frames(120);
    }

    [Theory]
    [InlineData(KeyCode.Space, 18)]
    [InlineData(KeyCode.Space, 40)]
    [InlineData(KeyCode.JoystickButton0, 24)]
    public void Nitro_tapped_on_through_a_crash_buys_no_continue(KeyCode nitro, int framesBetweenTaps)
    {
        var record = PlayerDataPersistant.Instance;
        record.Coins = 5000;
        StartRace();
        var offer = game.Main.Screens.Results.saveMePanel!;

        // Zero health ends the run and leads to the continue offer without a staged collision.
        Run.CarHealth = 0;
        // Four seconds of taps in the rhythm of a player firing nitro, from before the offer opens until well after.
        for (var t = 0; t < 240; t += framesBetweenTaps)
        {
            // The tap's frame count is also the loop's step, so the rhythm varies while the whole
            // stays near 240 frames: 18 gives 14 taps, 24 gives 10 and 40 gives 6.
            game.Tap(nitro, framesBetweenTaps);
        }

        // Unspent coins alone would not tell an ignored tap from a declined offer, so the offer
        // must also still be open with its focus on NoThanks.
        Assert.Equal(5000, record.Coins);
        Assert.True(offer.ActiveInHierarchy, "the taps pressed no button of the offer");
        Assert.Equal("NoThanks", EventSystem.Current!.FocusedWidget?.GameObject.Name);
    }

    [Fact]
    public void The_continue_offer_opens_on_no_thanks_and_a_deliberate_press_there_spends_nothing()
    {
        var record = PlayerDataPersistant.Instance;
        record.Coins = 5000;
        StartRace();
        Run.CarHealth = 0;
        Assert.True(game.Until(() => MainSceneDriver.Find("NoThanks") is not null, 5f), "the continue offer shows");
        // The key comes well after the offer shows, so it counts as a considered press, unlike the
        // run-on taps of the nitro test.
        game.Frames(90);

        // The first key shows the ring where the focus is, the next presses it.
        game.Tap(KeyCode.Return, 10);
        Assert.Equal("NoThanks", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        Assert.True(EventSystem.Current.FocusRingVisible);
        game.Tap(KeyCode.Return, 30);

        Assert.False(game.Main.Screens.Results.saveMePanel!.ActiveInHierarchy);
        Assert.True(game.Main.Screens.Results.gameOverPanel!.ActiveInHierarchy);
        // The balance may rise but not fall, so this is not a test for equality.
        Assert.True(record.Coins >= 5000, "declining spent coins");
        Assert.Equal(0, Run.resurrectCount);
    }

    [Fact]
    public void Buying_the_continue_takes_a_move_onto_it_and_enter()
    {
        var record = PlayerDataPersistant.Instance;
        record.Coins = 5000;
        StartRace();
        Run.CarHealth = 0;
        Assert.True(game.Until(() => MainSceneDriver.Find("NoThanks") is not null, 5f), "the continue offer shows");
        game.Frames(60);

        // The first arrow only brings up the focus ring, as Return does in the test above; the
        // second moves the focus from NoThanks to Continue.
        game.Tap(KeyCode.UpArrow, 10);
        game.Tap(KeyCode.UpArrow, 10);
        Assert.Equal("Continue", EventSystem.Current!.FocusedWidget?.GameObject.Name);
        game.Tap(KeyCode.Return, 30);

        // An exact balance also catches a price charged twice for one press.
        Assert.Equal(5000 - GameOverPage.SaveMeCost, record.Coins);
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing, 3f), "the race goes on after the 3-2-1");
    }

    private void StartMultiRace(int coins)
    {
        // Set before the bet is chosen, since the bet is taken out of this balance.
        PlayerDataPersistant.Instance.Coins = coins;
        game.Click("Arena", "LandingPage");
        game.Click("Race", "Customize");
        // Bet 0 is the entry whose price the quit test reads as bets[0].
        game.Click("Play", "Bet 0");
        game.Click("MatchRandom");
        Assert.True(game.Until(() => MainSceneDriver.Find("Play", "PreRun") is not null, 8f), "the pre-race screen shows");
        game.Click("Play", "PreRun");
        // Unlike the quick race, this one also waits for GamePlayStarted, not for the Racing state
        // alone.
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing && Run.GamePlayStarted, 20f), "the race starts");
        game.Frames(60);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void A_multiplayer_race_pauses_on_its_keys_and_goes_on(KeyCode key)
    {
        StartMultiRace(5000);
        var rival = EngineObject.FindObjectOfType<RivalCar>()!;
        game.Tap(key, 5);
        Assert.Equal(GamePlay.GameplayStates.Paused, Run.GameState);
        Assert.True(game.Main.Screens.Popups.gamePauseBtns!.ActiveInHierarchy);
        // Taken once the pause is in force. The comparison 60 frames later is exact, so even a
        // slow drift of the rival fails.
        var held = rival.Transform.Position.Z;
        game.Frames(60);
        Assert.Equal(held, rival.Transform.Position.Z);

        // The key that paused also resumes, but the state returns to Racing only after a
        // countdown, hence the wait.
        game.Tap(key, 5);
        Assert.True(game.Until(() => Run.GameState == GamePlay.GameplayStates.Racing, 3f), "the race goes on after the 3-2-1");
        game.Frames(30);
        Assert.True(rival.Transform.Position.Z > held, "the rival races on after the pause");
    }

    [Fact]
    public void Quitting_a_paused_multiplayer_race_takes_a_second_press_and_keeps_the_bet_lost()
    {
        StartMultiRace(5000);
        var bet = Configurations.Instance.bets![0].betPrice;
        game.Tap(KeyCode.Escape, 5);
        var sure = game.Main.Screens.Popups.quitSureObj!;
        Assert.False(sure.ActiveInHierarchy);

        game.Click("Quit", "GamePauseButtons");
        // The first press only brings up the question; the run itself must stay paused.
        Assert.Equal(GamePlay.GameplayStates.Paused, Run.GameState);
        Assert.True(sure.ActiveInHierarchy, "the first quit asks again");

        game.Click("Quit", "GamePauseButtons");
        // Ruling out both states shows that the race was left, without fixing which state follows.
        Assert.NotEqual(GamePlay.GameplayStates.Racing, Run.GameState);
        Assert.NotEqual(GamePlay.GameplayStates.Paused, Run.GameState);
        // The bet stays deducted: quitting pays nothing back.
        Assert.Equal(5000 - bet, PlayerDataPersistant.Instance.Coins);

        // A later pause starts without the question.
        Assert.False(sure.ActiveSelf);
    }
}
