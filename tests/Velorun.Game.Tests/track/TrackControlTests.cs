/*
 * Checks the rules behind the track's scenery and difficulty: the index an ambient id maps to, the
 * difficulty a distance gives, where stages change and which world counts are accepted. The stage
 * tests build a controller through Stages, start it with the OnStartGame message, then step frames
 * while a local variable plays the distance driven. They replace static state (TrackHooks.Run and
 * Configurations.instance), so they reset the statics in a finally block, even when an assertion
 * fails.
 */
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class TrackControlTests
{
    [Theory]
    [InlineData(EndlessTrack.TrackID.WORLD_CHUNK_1, 0)]
    [InlineData(EndlessTrack.TrackID.WORLD_CHUNK_4, 3)]
    [InlineData(EndlessTrack.TrackID.WORLD_CHUNK_5, 0)]
    [InlineData(EndlessTrack.TrackID.WORLD_CHUNK_6, 1)]
    [InlineData(EndlessTrack.TrackID.WORLD_CHUNK_7, -2)]
    [InlineData((EndlessTrack.TrackID)16, 0)]
    public void Ambient_ids_map_to_indexes_of_the_worlds_ambient_list(EndlessTrack.TrackID id, int index) =>
        Assert.Equal(index, EndlessTrack.MapAmbient(id));

    /// <summary>
    /// A step is 20 m, rounded to the nearest whole step with halves going to the even one: 10 m is
    /// 0.5 steps and gives 0, 30 m is 1.5 steps and gives 2. The cap is met exactly at 2000 m, and
    /// 90000 m stays on it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(30, 2)]
    [InlineData(100, 5)]
    [InlineData(2000, 100)]
    [InlineData(90000, 100)]
    public void Difficulty_rises_one_step_every_20_m_up_to_100(float meters, int difficulty)
    {
        using var scene = new TrackScene();
        var runner = new GameObject("car").AddComponent<EndlessPlayer>();
        runner.sessionMeters = meters;

        Assert.Equal(difficulty, runner.GetDifficultyValue());
    }

    /// <summary>
    /// Puts a configuration with one world holding the given stages in place before the track
    /// component is created. It replaces the static instance, so a caller has to reset the statics
    /// afterwards.
    /// </summary>
    private static TrackController Stages(params TrackController.StageConfiguration[] stages)
    {
        Configurations.instance = new Configurations();
        Configurations.instance.worldInfo.Add(new Configurations.WorldInfo());
        Configurations.instance.worldInfo[0].trackInfo.stageConfiguration = stages.ToList();
        var world = new GameObject("THISISWORLD0");
        world.AddComponent<EndlessTrack>();
        return world.GetComponent<TrackController>()!;
    }

    [Fact]
    public void With_the_default_stage_length_stages_follow_every_700_to_750_m()
    {
        using var scene = new TrackScene();
        var d = 0f;
        // The lambda captures the variable d itself, so each pass of the loop below moves the run
        // forward without touching the hook again.
        TrackHooks.Run = new TestTrackRun { IsInGamePageActive = true, Distance = () => d };
        try
        {
            var stage = new TrackController.StageConfiguration { ambientIdList = { EndlessTrack.TrackID.WORLD_CHUNK_1 } };
            var control = Stages(stage, stage, stage);
            control.GameObject.SendMessage("OnStartGame");
            var changes = new List<float>();
            var stageStart = control.CurrentAmbientLength;
            for (d = 0f; d < 1600f; d += 1f)
            {
                scene.Frames(1);
                if (control.CurrentAmbientLength != stageStart)
                {
                    changes.Add(d);
                    stageStart = control.CurrentAmbientLength;
                }
            }
            // Three stages of at least 700 m cannot all end within 1600 m, so exactly two changes
            // are due. The upper bounds allow one metre over 750 and 1500 because the distance
            // moves in whole metres.
            Assert.Equal(2, changes.Count);
            Assert.InRange(changes[0], 700f, 751f);
            Assert.InRange(changes[1], 1400f, 1501f);
        }
        finally
        {
            GameStatics.ResetStaticsForTests();
        }
    }

    [Fact]
    public void A_stage_of_zero_length_never_ends_and_one_without_single_bounds_never_switches()
    {
        using var scene = new TrackScene();
        var d = 0f;
        TrackHooks.Run = new TestTrackRun { IsInGamePageActive = true, Distance = () => d };
        try
        {
            var first = new TrackController.StageConfiguration { ambientIdList = { EndlessTrack.TrackID.WORLD_CHUNK_1 }, minDurationInMeters = 100f, maxDurationInMeters = 100f };
            // Reached after the fixed 100 m of the first stage. Its zero bounds yield a length of
            // -1, which stands for no end, so it is still current near 5000 m.
            var endless = new TrackController.StageConfiguration { ambientIdList = { EndlessTrack.TrackID.WORLD_CHUNK_1 }, minDurationInMeters = 0f, maxDurationInMeters = 0f };
            var control = Stages(first, endless);
            control.GameObject.SendMessage("OnStartGame");
            for (d = 0f; d < 5000f; d += 10f)
            {
                scene.Frames(1);
            }
            Assert.Equal(-1f, control.CurrentAmbientLength);
            Assert.Same(endless, control.CurrentConfiguration);
            Assert.Equal(-1f, control.NextSingleAmbientLength);
        }
        finally
        {
            GameStatics.ResetStaticsForTests();
        }
    }

    [Fact]
    public void An_empty_world_list_grows_to_one_default_world()
    {
        var config = new Configurations();

        Assert.Equal(1, config.WorldCount);
        Assert.Equal("New World ", config.worldInfo[0].worldName);
        Assert.Equal(1000, config.worldInfo[0].coinsNeededToUnlock);
        // A count of 11 is refused and leaves the list as it was, while 3 is taken.
        config.WorldCount = 11;
        Assert.Equal(1, config.WorldCount);
        config.WorldCount = 3;
        Assert.Equal(3, config.WorldCount);
    }
}
