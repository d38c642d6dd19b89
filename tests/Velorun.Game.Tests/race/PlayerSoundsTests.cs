/*
 * Checks how a player car's state becomes sound: speed, engine load, nitro, brake bite and death
 * are set on a StandInCar, and PlayerSounds turns them into clips, pitch, intensity and volume on
 * its sources. A test builds a SoundScene, sets the state, then runs frames so that the change is
 * picked up before the sources are read. Pausing scene.Master stops the game's clock while frames
 * still run, and the fades and delays checked here must then hold still.
 */
using Velorun.Engine;
using Velorun.Game.Tests.Audio;
using Velorun.Race;

namespace Velorun.Game.Tests.Race;

public sealed class PlayerSoundsTests
{
    /// <summary>
    /// The rows at 5 and 40 lie on one line, 0.5 + 0.015 × speed: 5 gives 0.575 and 40 gives 1.1.
    /// At 150 that line would reach 2.75, so the expected 2.4 shows the pitch being capped.
    /// </summary>
    [Theory]
    [InlineData(40f, 1.1f)]
    [InlineData(150f, 2.4f)]
    [InlineData(5f, 0.575f)]
    public void The_engine_starts_when_the_car_moves_and_its_pitch_follows_the_speed(float speed, float pitch)
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        var car = sounds.GetComponent<StandInCar>()!;
        scene.Frames(1);
        Assert.False(sounds.EngineSource.IsPlaying);

        car.Speed = speed;
        scene.Frames(2);
        Assert.True(sounds.EngineSource.IsPlaying);
        Assert.Same(scene.Manager.engineLoop, sounds.EngineSource.Clip);
        Assert.Equal(pitch, sounds.EngineSource.Pitch, 4);

        // The speed is left as it was, so the drop to the minimum pitch can only come from the
        // death.
        car.PlayerIsDead = true;
        scene.Frames(1);
        Assert.Equal(sounds.minEnginePitch, sounds.EngineSource.Pitch);
    }

    [Fact]
    public void The_engine_intensity_follows_the_load_smoothly_and_holds_while_the_game_is_paused()
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        var car = sounds.GetComponent<StandInCar>()!;
        car.Speed = 30f;
        car.EngineLoad = 1f;

        // Three frames are about 0.05 s, enough for the intensity to start rising but too short to
        // reach the full load; a jump straight to 1 would fail the range.
        scene.Frames(3);
        Assert.InRange(sounds.EngineSource.Intensity, 0.05f, 0.4f);
        scene.Seconds(1f);
        Assert.True(sounds.EngineSource.Intensity > 0.95f);

        scene.Master.Pause();
        // The load drops during the pause, so a second of frames that would otherwise silence the
        // intensity must change nothing until Resume.
        car.EngineLoad = 0f;
        scene.Seconds(1f);
        Assert.True(sounds.EngineSource.Intensity > 0.95f);
        scene.Master.Resume();
        scene.Seconds(1f);
        Assert.True(sounds.EngineSource.Intensity < 0.05f);
    }

    [Fact]
    public void A_car_that_wakes_before_the_sound_manager_uses_it_and_makes_no_second_one()
    {
        using var scene = new SoundScene(carFirst: true);
        var car = scene.FirstCar!.GetComponent<StandInCar>()!;
        car.Speed = 10f;
        scene.Frames(2);

        Assert.Single(EngineObject.FindObjectsOfType<Velorun.Audio.SoundManager>(true));
        Assert.True(scene.FirstCar.EngineSource.IsPlaying);
        Assert.Same(scene.Manager.engineLoop, scene.FirstCar.EngineSource.Clip);
    }

    [Fact]
    public void After_a_car_change_the_engine_stays_silent_for_one_second_of_unpaused_time()
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        scene.Frames(1);
        sounds.OnChangePlayerCar();

        // 0.5 s and 0.4 s of running clock make 0.9 s, still inside the silent second; the 2 s in
        // between are paused and must not count. The last 0.2 s bring it to 1.1 s, and the volume
        // is back at 1.
        scene.Seconds(0.5f);
        scene.Master.Pause();
        scene.Seconds(2f);
        scene.Master.Resume();
        scene.Seconds(0.4f);
        Assert.Equal(0f, sounds.EngineSource.Volume);
        Assert.Equal(sounds.minEnginePitch, sounds.EngineSource.Pitch);

        scene.Seconds(0.2f);
        Assert.Equal(1f, sounds.EngineSource.Volume);
    }

    [Fact]
    public void Hit_and_nitro_sounds_take_the_free_car_sources_and_a_fourth_at_once_is_dropped()
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        scene.Frames(1);
        var car = sounds.GameObject;
        car.SendMessage("PlayPlayerSound", PlayerSounds.PlayerSoundsType.Hit);
        car.SendMessage("PlayPlayerSound", PlayerSounds.PlayerSoundsType.Nitro);
        car.SendMessage("PlayPlayerSound", PlayerSounds.PlayerSoundsType.Hit);
        // This frame moves the three clips past their start. Were the fourth sound to take over a
        // busy source, that source's clip would change or its time return to zero, and the checks
        // below would fail.
        scene.Frames(1);
        car.SendMessage("PlayPlayerSound", PlayerSounds.PlayerSoundsType.Nitro);

        Assert.Equal(new[] { "bang", "nitro", "bang" }, sounds.PlayerSources.Select(s => s.Clip!.Name));
        Assert.All(sounds.PlayerSources, s => Assert.True(s.IsPlaying && s.Time > 0f));
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void The_car_lights_its_nitro_with_the_start_sound_burns_while_it_lasts_and_goes_quiet_when_it_ends()
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        var car = sounds.GetComponent<StandInCar>()!;
        car.Speed = 40f;
        scene.Frames(2);
        Assert.DoesNotContain(sounds.PlayerSources, s => s.IsPlaying);

        car.NitroActive = true;
        scene.Frames(1);
        Assert.Single(sounds.PlayerSources, s => s.IsPlaying && ReferenceEquals(s.Clip, scene.Manager.nitroStartClip));
        Assert.True(sounds.NitroSource.IsPlaying);
        Assert.Same(scene.Manager.nitroBurnClip, sounds.NitroSource.Clip);

        // Held on: the start is not sounded again, the burn loops on.
        scene.Seconds(2f);
        Assert.True(sounds.NitroSource.IsPlaying);
        // The start clip has run out by now, so a car source still playing would mean the held
        // nitro had sounded it again.
        Assert.DoesNotContain(sounds.PlayerSources, s => s.IsPlaying);

        car.NitroActive = false;
        scene.Frames(1);
        Assert.False(sounds.NitroSource.IsPlaying);
    }

    // The bite, then how the squeal stands after a quarter of a second of it.
    [Theory]
    [InlineData(1f, true, 0.95f, 1f)]
    [InlineData(0.4f, true, 0.38f, 0.4f)]
    [InlineData(0f, false, 0f, 0f)]
    public void The_brakes_squeal_as_hard_as_they_bite(float bite, bool heard, float least, float most)
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        var car = sounds.GetComponent<StandInCar>()!;
        car.Speed = 40f;
        scene.Frames(2);

        car.BrakeBite = bite;
        scene.Seconds(0.25f);

        // A quarter of a second is nearly the whole rise: the lower bounds are 95% of the bite,
        // 0.95 for 1 and 0.38 for 0.4. With no bite the source must not play at all, not even at
        // zero volume.
        Assert.Equal(heard, sounds.BrakeSource.IsPlaying);
        Assert.InRange(sounds.BrakeSource.Volume, least, most);
        if (heard)
        {
            Assert.Same(scene.Manager.brakeSqueal, sounds.BrakeSource.Clip);
            Assert.Equal(AudioBus.Effects, sounds.BrakeSource.Bus);
        }
    }

    [Fact]
    public void The_squeal_fades_out_when_the_brakes_let_go_holds_through_a_pause_and_stops_with_a_wreck()
    {
        using var scene = new SoundScene();
        var sounds = scene.AddPlayerCar();
        var car = sounds.GetComponent<StandInCar>()!;
        car.Speed = 40f;
        car.BrakeBite = 1f;
        scene.Seconds(0.3f);

        // Fading, not cut: a tenth of a second after the brakes let go it is still heard, half a second after it is not.
        car.BrakeBite = 0f;
        scene.Seconds(0.1f);
        Assert.True(sounds.BrakeSource.IsPlaying);
        Assert.InRange(sounds.BrakeSource.Volume, 0.2f, 0.8f);
        scene.Seconds(0.5f);
        Assert.False(sounds.BrakeSource.IsPlaying);

        car.BrakeBite = 1f;
        scene.Seconds(0.3f);
        scene.Master.Pause();
        car.BrakeBite = 0f;
        scene.Seconds(1f);
        Assert.True(sounds.BrakeSource.Volume > 0.95f, "the squeal moved while the game was paused");
        scene.Master.Resume();

        // The bite is back at 1 before a frame runs on the resumed clock, so released brakes
        // cannot explain the silence that follows; only the death can.
        car.BrakeBite = 1f;
        car.PlayerIsDead = true;
        scene.Seconds(0.5f);
        Assert.False(sounds.BrakeSource.IsPlaying);
    }
}
