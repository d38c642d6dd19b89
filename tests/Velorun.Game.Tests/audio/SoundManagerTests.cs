/*
 * Tests the sound manager, mainly inside a SoundScene, a headless level whose short clips and
 * distinct bus levels make timings and gains easy to predict. Calls go in through the manager
 * itself or through the static RaceHooks and TrackHooks, and the results are read from its audio
 * sources, the bus gains and the stored preferences. Where silence itself is the claim, a
 * SoftwareMixer renders the output and its peak is measured. Frames last a sixtieth of a second,
 * so clips and fades move on as the scene is stepped.
 */
using Velorun.Audio;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Game.Tests.Track;
using Velorun.Race;
using Velorun.Track;

namespace Velorun.Game.Tests.Audio;

public sealed class SoundManagerTests
{
    /// <summary>
    /// Null leaves the key out of the store. A switch that is off mutes the menu music but does not
    /// keep it from playing, so it can be unmuted in place.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void The_switches_come_from_the_store_and_missing_means_on(int? music, int? sounds, bool musicOn, bool soundsOn)
    {
        using var scene = new SoundScene(music, sounds);
        var m = scene.Manager;

        Assert.Equal(musicOn, m.MusicOn);
        Assert.Equal(soundsOn, m.SoundsOn);
        Assert.True(m.MusicSource.IsPlaying);
        Assert.Same(m.musicMainMenu, m.MusicClip);
        Assert.Equal(!musicOn, m.MusicSource.Mute);
    }

    /// <summary>
    /// In the second row music at 0.5 gives a bus gain of 0.5 × 0.5 = 0.25, and sounds at 0.25 give
    /// the engine bus 0.4 × 0.25 = 0.1. NaN falls back to 1, while numbers out of range are clamped
    /// to 0 or 1, so 7 and infinity become 1 and -1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0.5f, 0.25f, 0.5f, 0.25f)]
    [InlineData(float.NaN, 7f, 1f, 1f)]
    [InlineData(-1f, float.PositiveInfinity, 0f, 1f)]
    public void The_stored_volumes_scale_the_bus_levels_and_a_bad_stored_value_falls_back(float? music, float? sounds, float musicVolume, float soundsVolume)
    {
        using var scene = new SoundScene(musicVolume: music, soundsVolume: sounds);
        var audio = AudioSystem.For(scene.Host);

        Assert.Equal((musicVolume, soundsVolume), (scene.Manager.MusicVolumeSetting, scene.Manager.SoundsVolumeSetting));
        Assert.Equal(SoundScene.MusicLevel * musicVolume, audio.GetBusGain(AudioBus.Music), 5);
        Assert.Equal(SoundScene.EngineLevel * soundsVolume, audio.GetBusGain(AudioBus.Engine), 5);
        Assert.Equal(SoundScene.EffectsLevel * soundsVolume, audio.GetBusGain(AudioBus.Effects), 5);
        Assert.Equal(SoundScene.InterfaceLevel * soundsVolume, audio.GetBusGain(AudioBus.Interface), 5);
    }

    [Fact]
    public void A_volume_set_applies_at_once_is_stored_and_leaves_the_music_fade_alone()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        var audio = AudioSystem.For(scene.Host);

        // 0.3 is in range and gives a music bus gain of 0.15; 2 is clamped, so 1 is what gets
        // stored and the effects bus stays at its full 0.8.
        m.MusicVolumeSetting = 0.3f;
        m.SoundsVolumeSetting = 2f;

        Assert.Equal(SoundScene.MusicLevel * 0.3f, audio.GetBusGain(AudioBus.Music), 5);
        Assert.Equal(SoundScene.EffectsLevel, audio.GetBusGain(AudioBus.Effects), 5);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat(SoundSettings.MUSIC_VOLUME_KEY), 5);
        Assert.Equal(1f, PlayerPrefs.GetFloat(SoundSettings.SOUNDS_VOLUME_KEY), 5);
        // The setting acts on the bus, while fades act on the source's own volume, so neither
        // overwrites the other.
        Assert.Equal(1f, m.MusicVolume);
        Assert.Equal(1f, m.MusicSource.Volume);
    }

    [Fact]
    public void Every_source_plays_on_its_bus()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        var car = scene.AddPlayerCar();

        Assert.Equal(AudioBus.Music, m.MusicSource.Bus);
        Assert.Equal(AudioBus.Music, m.BgSource.Bus);
        Assert.All(m.InterfaceSources, s => Assert.Equal(AudioBus.Interface, s.Bus));
        Assert.All(m.GameSoundsSources, s => Assert.Equal(AudioBus.Effects, s.Bus));
        Assert.Equal(AudioBus.Effects, m.EndingTimeSource.Bus);
        Assert.Equal(AudioBus.Engine, car.EngineSource.Bus);
        Assert.All(car.PlayerSources, s => Assert.Equal(AudioBus.Effects, s.Bus));
    }

    [Fact]
    public void The_manager_answers_the_race_sound_calls_while_it_lives()
    {
        // Not in a using declaration, because disposing the scene is part of the test: the hook
        // has to be cleared as the manager goes down with its host.
        var scene = new SoundScene();
        Assert.Same(scene.Manager, RaceHooks.Sounds);

        RaceHooks.Sounds!.PlayClick();
        Assert.True(scene.Manager.InterfaceSources[0].IsPlaying);

        scene.Dispose();
        Assert.Null(RaceHooks.Sounds);
    }

    [Fact]
    public void The_source_pools_are_made_once_with_their_settings()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;

        Assert.Equal(20, m.InterfaceSources.Count);
        Assert.Equal(5, m.GameSoundsSources.Count);
        Assert.Equal(new[] { "FxSoundSource_0", "FxSoundSource_1" }, m.FxSources.Select(f => f.go.Name));
        Assert.All(m.FxSources, f => Assert.Equal((1f, 25f, 150f, false), (f.s.Volume, f.s.MinDistance, f.s.MaxDistance, f.s.Loop)));
        Assert.True(m.MusicSource.Loop);
        Assert.Same(m.timeOutClip, m.EndingTimeSource.Clip);
    }

    [Fact]
    public void With_effects_off_every_source_played_is_muted_and_switching_back_unmutes_all_but_the_music()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        // Switched off before anything plays, so the four sounds that follow must start muted.
        // They land in the first two sources of each pool, which is why two are taken from both.
        m.ToggleSoundsOnOff();
        m.Click();
        m.PlayCheckpointSound();
        m.PlayGeneralGameSound(GeneralGameSounds.MissionCompleted);
        m.PlayBonusCollected(0);
        var played = m.InterfaceSources.Take(2).Concat(m.GameSoundsSources.Take(2)).ToList();

        // The default passed is the opposite of the expected value, so a key that was not written
        // fails the assert; the later read with default 0 does the same.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundSettings.SOUNDS_KEY, 1));
        Assert.All(played, s => Assert.True(s.IsPlaying && s.Mute));
        Assert.False(m.MusicSource.Mute);

        m.ToggleSoundsOnOff();
        Assert.Equal(1, PlayerPrefs.GetInt(SoundSettings.SOUNDS_KEY, 0));
        Assert.All(played, s => Assert.False(s.Mute));
        Assert.False(m.MusicSource.Mute);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_effects_off_nothing_but_the_music_comes_out_even_from_a_source_the_switch_never_reached(bool offWhenStored)
    {
        using var scene = new SoundScene(soundsSwitch: offWhenStored ? 0 : null);
        var mixer = new SoftwareMixer(8000);
        AudioSystem.For(scene.Host).Backend = mixer;
        // A loop of its own outside the level root, as the ambience is.
        var stray = new GameObject("stray loop").AddComponent<AudioSource>();
        // 800 samples at 8000 a second make a 0.1-second loop peaking near 0.5, which cannot run
        // out during the render.
        stray.Clip = AudioClip.Create("hum", Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 1, 8000);
        stray.Loop = true;
        stray.Play();
        scene.Manager.MusicSource.Mute = true;
        // One case starts with the switch stored as off, the other turns it off after the loop is
        // already playing; both ways must silence a source the manager does not hold.
        if (!offWhenStored)
        {
            scene.Manager.ToggleSoundsOnOff();
        }
        scene.Frames(2);
        var heard = new float[2 * 4000];
        mixer.Render(heard);
        Assert.Equal(0f, AudioMeter.Peak(heard));

        scene.Manager.ToggleSoundsOnOff();
        scene.Frames(2);
        mixer.Render(heard);
        Assert.True(AudioMeter.Peak(heard) > 0.1f, "effects back on stay silent");
    }

    // Every voice a race has, whoever made it, is made to sound at once; with effects (and music) switched off in
    // the options nothing at all comes out, so a voice added later that forgets the switch is caught here too.
    [Fact]
    public void With_effects_and_music_off_a_race_with_every_one_of_its_voices_sounding_is_silent()
    {
        using var game = new Velorun.Game.Tests.Content.Scenes.MainSceneDriver();
        var mixer = new SoftwareMixer(8000);
        AudioSystem.For(game.Host).Backend = mixer;
        game.Click("Options", "LandingPage");
        game.Click("MusicSwitch");
        game.Click("EffectsSwitch");
        game.Tap(KeyCode.Escape);
        game.Click("ONE WAY", "QuickRace");
        game.Click("Play", "Panel");
        Assert.True(game.Until(() => GamePlay.Instance!.GameState == GamePlay.GameplayStates.Racing && GamePlay.Instance.GamePlayStarted, 20f), "the race starts");
        var run = GamePlay.Instance!;
        // Nitro is filled and triggered and the pointer control held down, so that the voices they
        // bring are there before the sources are gathered.
        run.NitroRatio = 1f;
        CarDrivingControls.Shared.TriggerNitro(true);
        CarDrivingControls.Shared.OnDownPointer(true);
        game.Frames(10);
        var sounding = new List<AudioSource>();
        // Passing true includes inactive objects. An idle source with a clip is started by hand,
        // and the check afterwards keeps just those that are really playing, as a source may not
        // start.
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(true))
        {
            if (source.Clip is not null && !source.IsPlaying)
            {
                source.Play();
            }
            if (source.IsPlaying)
            {
                sounding.Add(source);
            }
        }
        game.Frames(2);
        var heard = new float[2 * 4000];
        mixer.Render(heard);
        var clips = sounding.Select(s => s.Clip!.Name).ToList();
        // Guards against a hollow pass: silence proves something only if these clips were truly
        // among the voices playing. More clips than these are allowed.
        Assert.Superset(new HashSet<string> { "engine_loop", "ambience", "nitro_start", "nitro_burn", "brake_squeal", "pickup_backwash", "music_metro" }, clips.ToHashSet());
        Assert.True(AudioMeter.Peak(heard) == 0f, "heard at " + AudioMeter.Peak(heard) + " with effects off, from one of: " +
            string.Join(", ", sounding.Where(s => !s.Mute).Select(s => s.GameObject.Name + " (" + s.Clip!.Name + ", " + s.Bus + ")")));

        // The same voices are there to be heard once effects are back on.
        SoundManager.Instance!.ToggleSoundsOnOff();
        game.Frames(2);
        mixer.Render(heard);
        // Music stays switched off, so what is heard now has to come from the effects side.
        Assert.True(AudioMeter.Peak(heard) > 0.05f, "effects back on stay silent");
        CarDrivingControls.Shared.OnDownPointer(false);
    }

    [Fact]
    public void The_music_switch_mutes_whatever_music_is_playing_is_stored_and_shows_on_its_image()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        var toggle = GameObject.CreateUI("music switch").AddComponent<CustomToggle>();
        toggle.img = toggle.GameObject.AddComponent<Image>();
        toggle.sp = new[] { Sprite.Create(new Texture2D(2, 2), name: "off"), Sprite.Create(new Texture2D(2, 2), name: "on") };
        m.musicTgl = toggle;
        m.PlayInGameMusic();
        m.ToggleMusicOnOff();

        Assert.Same(toggle.sp[0], toggle.img.Sprite);
        // Race music plays on BgSource, and the switch mutes it there without stopping it; the
        // menu source is stopped already by PlayInGameMusic.
        Assert.False(m.MusicSource.IsPlaying);
        Assert.True(m.BgSource.IsPlaying);
        Assert.True(m.BgSource.Mute);
        Assert.Equal(0, PlayerPrefs.GetInt(SoundSettings.MUSIC_KEY, 1));

        m.ToggleMusicOnOff();
        Assert.False(m.BgSource.Mute);
        Assert.Same(toggle.sp[1], toggle.img.Sprite);
    }

    [Fact]
    public void Twenty_one_quick_clicks_drop_the_twenty_first_but_clicks_while_paused_play_as_one_shots()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        for (var i = 0; i < 20; i++)
        {
            m.Click();
        }
        // The twenty clicks fill the pool. A frame later the first source must have moved on from
        // this time: were the extra click to steal it, it would have restarted.
        var firstStart = m.InterfaceSources[0].Time;
        scene.Frames(1);
        m.Click();

        Assert.All(m.InterfaceSources, s => Assert.True(s.IsPlaying));
        Assert.True(m.InterfaceSources[0].Time > firstStart);

        // Twelve frames are 0.2 seconds, long enough for the 0.1-second clicks to finish and free
        // the pool before the pause.
        scene.Frames(12);
        scene.PauseGame();
        m.Click();
        Assert.All(m.InterfaceSources, s => Assert.False(s.IsPlaying));
        Assert.Equal(AudioBus.Interface, GameObject.Find("One shot audio")!.GetComponent<AudioSource>()!.Bus);
        scene.Frames(12);
        Assert.Null(GameObject.Find("One shot audio"));
    }

    /// <summary>
    /// At 0.6 a second, 0.75 seconds move the volume by 0.45: from 1 down to 0.55, or from 0.1 up
    /// to 0.55, the midpoint in both cases. A second 0.75 covers the other half.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.1f)]
    [InlineData(false, 0.1f, 1f)]
    public void A_fade_moves_point_six_a_second_and_stops_at_its_target_with_the_engine_following(bool down, float from, float to)
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        var engine = scene.AddPlayerCar();
        m.PlayInGameMusic();
        m.BgSource.Volume = from;
        m.bgVolumeControl(down);

        scene.Seconds(0.75f);
        Assert.Equal((from + to) / 2f, m.BgSource.Volume, 2);
        Assert.Equal(m.BgSource.Volume, engine.EngineSource.Volume);

        scene.Seconds(0.75f);
        Assert.Equal(to, m.BgSource.Volume, 2);
        scene.Frames(2);
        Assert.Equal(to, m.BgSource.Volume);
        Assert.Equal(to, engine.EngineSource.Volume);
        Assert.Equal(down, m.IsMusicDownActive);

        // Once the fade has ended it must let go of the engine volume, or this 0.7 would be pulled
        // back to the target.
        engine.UpdatePlayerEngineVolume(0.7f);
        scene.Seconds(1f);
        Assert.Equal(to, m.BgSource.Volume);
        Assert.Equal(0.7f, engine.EngineSource.Volume);
    }

    [Fact]
    public void Game_sounds_play_at_half_volume_while_the_music_is_down()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        // No frame is stepped, so the half volume follows from the down state itself and not from
        // how far the fade has got. A sound keeps the volume it started with, hence 0.5 then 1.
        m.bgVolumeControl(true);
        m.PlayBonusCollected(0);
        m.bgVolumeControl(false);
        m.PlayGeneralGameSound(GeneralGameSounds.BackFromBoost);

        Assert.Equal(new[] { 0.5f, 1f }, m.GameSoundsSources.Take(2).Select(s => s.Volume));
        Assert.Equal(new[] { "coin", "normal" }, m.GameSoundsSources.Take(2).Select(s => s.Clip!.Name));
    }

    [Fact]
    public void A_pause_holds_the_music_and_running_effects_and_a_resume_continues_only_those()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        m.PlayInGameMusic();
        m.Click();
        scene.Seconds(0.5f);
        m.PlayBonusCollected(0);
        // A source paused on its own before the game pauses: the resume must not wake it.
        var held = m.GameSoundsSources[1];
        held.Clip = SoundScene.Clip("held", 2f);
        held.Play();
        held.Pause();
        scene.Seconds(0.25f);
        var coin = m.GameSoundsSources[0];
        var musicAt = m.BgSource.Time;
        var coinAt = coin.Time;

        // Pausing twice must not forget which sources were running, although the second call finds
        // them stopped. Two seconds outlast the 0.75 left of the coin clip, so a source that kept
        // running would show.
        scene.PauseGame();
        scene.PauseGame();
        scene.Seconds(2f);
        Assert.False(m.BgSource.IsPlaying);
        Assert.False(coin.IsPlaying);
        Assert.Equal(musicAt, m.BgSource.Time);
        Assert.Equal(coinAt, coin.Time);
        // A sound asked for during the pause must not start, nor be kept for the resume.
        m.PlayCheckpointSound();
        Assert.False(m.InterfaceSources[0].IsPlaying);

        scene.ResumeGame();
        scene.ResumeGame();
        Assert.True(m.BgSource.IsPlaying);
        Assert.Equal(musicAt, m.BgSource.Time);
        Assert.True(coin.IsPlaying);
        Assert.Equal(coinAt, coin.Time);
        Assert.False(m.InterfaceSources[0].IsPlaying);
        Assert.False(held.IsPlaying);
        Assert.False(m.MusicSource.IsPlaying);
    }

    [Fact]
    public void The_time_out_warning_stops_with_the_run_and_continues_after_its_own_pause()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        m.PlayEndingTimeSound();
        scene.Seconds(1f);
        // This pause is the warning's own and separate from the game pause; false continues from 1
        // second into the 5-second clip rather than from the start.
        m.PauseEndingTimeSound(true);
        Assert.False(m.EndingTimeSource.IsPlaying);

        m.PauseEndingTimeSound(false);
        Assert.True(m.EndingTimeSource.IsPlaying);
        Assert.Equal(1f, m.EndingTimeSource.Time, 2);

        m.StopEndingTimeSound();
        Assert.False(m.EndingTimeSource.IsPlaying);
    }

    [Fact]
    public void Race_music_replaces_the_menu_music_and_the_menu_music_comes_back_from_the_start()
    {
        using var scene = new SoundScene();
        var m = scene.Manager;
        scene.Seconds(1f);
        m.PlayInGameMusic();

        Assert.True(m.IsInGameMusicPlaying);
        Assert.False(m.MusicSource.IsPlaying);
        Assert.Same(m.ingameMusic, m.MusicClip);
        Assert.True(m.BgSource.Loop);

        m.ResetIngameMusic();
        m.PlayOffGameMusic();
        Assert.False(m.IsInGameMusicPlaying);
        Assert.Equal(1f, m.BgSource.Volume);
        Assert.True(m.MusicSource.IsPlaying);
        // One second of menu music was played before the race, so zero shows a restart rather than
        // a continuation.
        Assert.Equal(0f, m.MusicSource.Time);
    }

    [Fact]
    public void The_stage_control_hands_the_world_music_to_the_manager_by_name()
    {
        using var scene = new SoundScene();
        var clip = SoundScene.Clip("world music", 30f);
        Resources.Register("test_world_music", () => clip);

        TrackHooks.Music!.SetInGameMusic(new Configurations.WorldInfo { inGameMusicName = "test_world_music" });
        scene.Manager.PlayInGameMusic();

        Assert.Same(clip, scene.Manager.BgSource.Clip);
    }

    [Fact]
    public void A_chosen_world_track_starts_being_made_and_the_previous_world_track_lets_its_samples_go()
    {
        using var scene = new SoundScene();
        // The samples come from the delegate when the clip is loaded, so IsLoaded tells whether
        // the manager asked for them. Loading may finish after the call that starts it, hence the
        // waits of up to five seconds below.
        AudioClip Deferred(string name) => AudioClip.CreateDeferred(name, 1, 1000, 1000, () => new float[1000]);
        var first = Deferred("first world");
        var second = Deferred("second world");
        Resources.Register("test_first_world", () => first);
        Resources.Register("test_second_world", () => second);

        TrackHooks.Music!.SetInGameMusic(new Configurations.WorldInfo { inGameMusicName = "test_first_world" });
        Assert.True(SpinWait.SpinUntil(() => first.IsLoaded, 5000));
        scene.Manager.PlayInGameMusic();
        TrackHooks.Music!.SetInGameMusic(new Configurations.WorldInfo { inGameMusicName = "test_second_world" });
        Assert.True(first.IsLoaded, "the track playing now keeps its samples");
        Assert.True(SpinWait.SpinUntil(() => second.IsLoaded, 5000));

        // The first world is chosen again and the race music reset, so it is now the chosen track
        // but not a playing one; replacing it then frees its samples.
        TrackHooks.Music!.SetInGameMusic(new Configurations.WorldInfo { inGameMusicName = "test_first_world" });
        scene.Manager.ResetIngameMusic();
        TrackHooks.Music!.SetInGameMusic(new Configurations.WorldInfo { inGameMusicName = "test_second_world" });
        Assert.False(first.IsLoaded);
        Assert.Same(second, scene.Manager.ingameMusic);
    }

    [Fact]
    public void The_selected_world_track_is_made_while_the_menus_show()
    {
        using var scene = new SoundScene();
        var track = AudioClip.CreateDeferred("selected world", 1, 1000, 1000, () => new float[1000]);
        Resources.Register("test_selected_world", () => track);
        Configurations.instance = new Configurations
        {
            worldInfo = { new Configurations.WorldInfo(), new Configurations.WorldInfo { inGameMusicName = "test_selected_world" } },
        };
        try
        {
            // World 1 is the second entry, the one with a music name. SetInGameMusic is not called
            // here: a frame of the manager must pick the track up from the run.
            TrackHooks.Run = new TestTrackRun { CurrentWorld = 1 };
            scene.Frames(1);

            Assert.Same(track, scene.Manager.ingameMusic);
            Assert.True(SpinWait.SpinUntil(() => track.IsLoaded, 5000), "the selected world's track was not made");
        }
        finally
        {
            GameStatics.ResetStaticsForTests();
        }
    }
}
