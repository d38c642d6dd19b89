/*
 * Exercises the opponent's car of a multiplayer race: where it starts, how its markers fade, how
 * its speed limit follows the gap to the player, when it changes lane, and how its clock and
 * finish time come out. The constructor seeds the random source, sets the player cruising and
 * activates one rival, so each test starts from the same scene. Tests then place bodies by hand,
 * advance the scene by frames, physics steps or seconds, and read the rival's state. Tests that
 * need other draws or a bet activate a further rival themselves, and those that loop over races
 * return it to the pool before the next one.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Race;

namespace Velorun.Game.Tests.Race.Traffic;

public sealed class RivalCarTests : IDisposable
{
    private readonly TrafficScene scene = new(GameMode.Multi);
    private readonly RivalCar rival;

    /// <summary>
    /// Order matters here: the seed comes first so that the rival's random draws repeat, and the
    /// player's speed is set before activation because the rival starts at that speed.
    /// </summary>
    public RivalCarTests()
    {
        GameRandom.Seed(7);
        // The player cruises at 30 m/s on traffic lane 2 (the scene's car has no road to steer by).
        scene.Car.CurrentLane = 7;
        scene.Car.PlayerRigidbody!.Velocity = new Vector3(0f, 0f, 30f);
        rival = scene.Spawner.ActivateMulCar(new GameObject("Opponent's car"), Avatar)!;
    }

    /// <summary>
    /// Shared by all activations, so a test can check by reference that the rival's board shows
    /// this very sprite.
    /// </summary>
    private static readonly Sprite Avatar = new(new Texture2D(128, 128, "avatar"), new Rect(0f, 0f, 128f, 128f));

    public void Dispose() => scene.Dispose();

    private Rigidbody Body => rival.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Moves the body along the road only, keeping x and y so that the rival stays on its lane; a
    /// negative value puts it behind the player. Nothing is recomputed until the caller runs a
    /// frame or a step.
    /// </summary>
    private void PutRival(float aheadOfPlayer)
    {
        var p = Body.Position;
        Body.Position = new Vector3(p.X, p.Y, scene.CarZ + aheadOfPlayer);
    }

    [Fact]
    public void The_rival_starts_ten_metres_behind_off_the_players_lane_wearing_the_opponents_car()
    {
        // Placed, then moved on by one step at the player's speed.
        Assert.Equal(scene.CarZ - SpawnManager.RIVAL_BEHIND + 30f * 0.02f, rival.Transform.Position.Z, 0.01f);
        Assert.NotEqual(scene.Car.CurrLaneTraffic, rival.CurrentLane);
        // The opponent's car is expected as the last child, hence the index ChildCount - 1.
        Assert.Equal("Opponent's car", rival.Transform.GetChild(rival.Transform.ChildCount - 1).GameObject.Name);
        Assert.Same(Avatar, rival.avatarBoard!.Sprite);
        Assert.Equal(rival.avatarWidth, rival.avatarBoard.Size.X, 0.001f);
        // The kept distance is drawn from two separate ranges, one behind the player and one
        // ahead, so a rival never aims to drive level with the player.
        Assert.True(rival.KeepDistance is (>= -15f and <= -6f) or (>= 8f and <= 11f));
    }

    [Theory]
    [InlineData(-10f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(7f, 0.3f, 0.7f)]
    [InlineData(30f, 1f, 1f)]
    public void The_board_and_arrow_fade_out_as_the_rival_comes_level_with_the_player_where_they_would_fill_the_view(float ahead, float least, float most)
    {
        PutRival(ahead);
        // The visibility is read after one rendered frame, since moving the body alone does not
        // update the markers.
        scene.Race.Frames(1);

        Assert.InRange(rival.MarkerVisibility, least, most);
        Assert.Equal(rival.MarkerVisibility, rival.avatarBoard!.Color.A, 0.001f);
        Assert.Equal(rival.MarkerVisibility > 0f, rival.avatarBoard.Enabled);
        Assert.Equal(rival.MarkerVisibility > 0f, rival.marker!.ActiveSelf);
    }

    /// <summary>
    /// The pull, in km/h, depends on how far the gap is from the kept distance. With 10 m kept,
    /// gaps of 45 m and -25 m are both 35 m off and change nothing, while 80 m and -60 m are 70 m
    /// off and give 3 km/h down or up. The rows with 1000 stand for a pull so large that only the
    /// cap counts.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0f)]
    [InlineData(10f, 45f, 0f)]
    [InlineData(10f, -25f, 0f)]
    [InlineData(10f, 80f, -3f)]
    [InlineData(10f, -60f, 3f)]
    [InlineData(-10f, -200f, 1000f)]
    [InlineData(-10f, 200f, -1000f)]
    public void The_band_leaves_the_rival_alone_near_the_distance_it_keeps_and_pulls_it_back_a_little_beyond(float keep, float ahead, float pull)
    {
        rival.keepDistance = keep;
        var own = 200f * rival.Pace;
        // The band may shift the limit by at most 6% of the rival's own pace: at a pace of 1 and a
        // limit of 200 that is 12 km/h either way.
        var reach = 0.06f * own;

        var limit = rival.BandedLimit(200f, ahead, rival.Transform.Position.Z);

        Assert.Equal(own + Math.Clamp(pull, -reach, reach), limit, 0.01f);
    }

    [Fact]
    public void The_band_fades_over_the_last_stretch_so_the_finish_is_raced_at_the_rivals_own_pace()
    {
        // A bet of one kilometre puts the finish 1000 m on from the start, which is what the
        // distances below are measured against.
        RaceHooks.Multiplayer = new Bet(1f);
        var racing = scene.Spawner.ActivateMulCar(new GameObject("Another car"), Avatar)!;
        racing.keepDistance = 10f;
        var start = scene.CarZ;
        var own = 200f * racing.Pace;
        var reach = 0.06f * own;

        // At 300 m behind the pull is at its cap, so only the fade varies: the whole 6% with 900 m
        // to go, half of it with 150 m to go, nothing at the finish.
        Assert.Equal(own + reach, racing.BandedLimit(200f, -300f, start + 100f), 0.01f);
        Assert.Equal(own + reach / 2f, racing.BandedLimit(200f, -300f, start + 850f), 0.01f);
        Assert.Equal(own, racing.BandedLimit(200f, -300f, start + 1000f), 0.01f);
        // A gap of 0 m is only 10 m off the kept distance, so the band adds nothing, and a limit
        // of 1000 runs into the rival's top speed instead.
        Assert.Equal(racing.clampSpeedAt, racing.BandedLimit(1000f, 0f, start), 0.01f);
    }

    [Fact]
    public void Every_race_starts_the_rival_on_its_lane_at_the_players_speed_and_its_pace_is_near_the_players()
    {
        for (var race = 0; race < 3; race++)
        {
            // Checked before any step of this pass, while the rival still stands exactly where
            // activation put it, at the centre of its lane.
            Assert.Equal(GameCore.lanes[rival.CurrentLane] * GameCore.LANE_MULT, Body.Position.X, 0.01f);
            scene.Race.PhysicsSteps(1);

            Assert.Equal(30f, Body.Velocity.Z, 3.5f);
            Assert.InRange(rival.Pace, rival.minPace, rival.maxPace);
            Assert.InRange(rival.maxSpeed, 0.8f * scene.Car.CurrentSpeed, 1.2f * scene.Car.CurrentSpeed);

            scene.Pools.ReturnRival(rival.GameObject);
            // The pool has to hand back the same instance, which both shows that a reused rival is
            // set up afresh and keeps the rival field valid for the next pass.
            Assert.Same(rival, scene.Spawner.ActivateMulCar(new GameObject("Opponent's car"), Avatar));
        }
    }

    [Fact]
    public void The_rival_keeps_its_own_lane_when_the_player_changes_lanes()
    {
        PutRival(-40f);
        rival.CurrentLane = 2;
        scene.Race.PhysicsSteps(5);

        // The lane number and the body are set separately, so the player is on its new lane at
        // once; eight seconds then give the rival ample time to follow if it were going to.
        scene.Car.CurrentLane = 12;
        var body = scene.Car.PlayerRigidbody!;
        body.Position = new Vector3(GameCore.lanes[4] * GameCore.LANE_MULT, body.Position.Y, body.Position.Z);
        scene.Race.Seconds(8);

        Assert.Equal(2, rival.CurrentLane);
    }

    [Fact]
    public void Held_up_behind_the_players_car_the_rival_pulls_out_to_pass_it()
    {
        var lane = rival.CurrentLane;
        scene.Race.PhysicsSteps(40);
        var body = scene.Car.PlayerRigidbody!;
        // The player is moved sideways onto the rival's line and the rival put 12 m behind, so the
        // player's car is straight in its way. Five steps, a tenth of a second, must be enough for
        // it to pick another lane.
        body.Position = new Vector3(rival.Transform.Position.X, body.Position.Y, body.Position.Z);
        PutRival(-12f);

        scene.Race.PhysicsSteps(5);

        Assert.NotEqual(lane, rival.CurrentLane);
        // The rival's limit is in km/h and the player's speed in m/s, hence the division: 30 m/s
        // is 108 km/h.
        Assert.True(rival.maxSpeed > scene.Car.Speed / PlayerMovement.KMH_TO_MS, "pulled out, it drives at its own pace");
    }

    [Fact]
    public void The_rival_makes_mistakes_and_fires_nitro_at_its_own_rates()
    {
        (int Mistakes, int Bursts, float Deepest) Drive(int seed)
        {
            GameRandom.Seed(seed);
            var racing = scene.Spawner.ActivateMulCar(new GameObject("Another car"), Avatar)!;
            // The deepest factor starts at 1, meaning no slowing, so it falls only if a mistake
            // really cuts the speed.
            var (mistakes, bursts, deepest) = (0, 0, 1f);
            var (wasMistake, wasBurst) = (false, false);
            for (var step = 0; step < 6000; step++)
            {
                scene.Race.PhysicsSteps(1);
                mistakes += racing.InMistake && !wasMistake ? 1 : 0;
                bursts += racing.InBurst && !wasBurst ? 1 : 0;
                deepest = MathF.Min(deepest, racing.MomentFactor);
                (wasMistake, wasBurst) = (racing.InMistake, racing.InBurst);
            }
            scene.Pools.ReturnRival(racing.GameObject);
            return (mistakes, bursts, deepest);
        }

        // Two minutes: about ten mistakes and eight bursts.
        var run = Drive(3);
        Assert.InRange(run.Mistakes, 4, 18);
        Assert.InRange(run.Bursts, 3, 16);
        // The depth limits are factors on the speed, not losses, so the lowest factor seen must
        // itself lie between them.
        Assert.InRange(run.Deepest, rival.minMistakeDepth, rival.maxMistakeDepth);
    }

    [Fact]
    public void The_lead_changes_only_when_the_cars_swap_places_by_more_than_the_margin()
    {
        // Starting from behind, only 8 (the rival takes the lead) and -9 (it loses it) count.
        // Counting every change of sign would give four, since 2 and -2 would be swaps too.
        foreach (var ahead in new[] { -10f, 2f, -2f, 8f, 1f, 6f, -9f })
        {
            PutRival(ahead);
            scene.Race.PhysicsSteps(1);
        }

        Assert.Equal(2, rival.LeadChanges);
    }

    [Fact]
    public void A_rival_still_on_the_road_at_the_players_finish_gets_the_time_it_is_on_course_for()
    {
        scene.Race.Seconds(3);
        var speed = Body.Velocity.Z;
        var z = rival.Transform.Position.Z;

        // The remaining distance is divided by the present speed: at 30 m/s, 120 m adds 4 s to the
        // rival's clock.
        Assert.Equal(rival.MultiTimer + 120f / speed, rival.FinishTime(z + 120f), 0.01f);
        // Past it without a gate to stop its clock, it was there a moment ago.
        Assert.Equal(rival.MultiTimer - 5f / speed, rival.FinishTime(z - 5f), 0.01f);
    }

    [Fact]
    public void Race_after_race_the_rivals_own_limit_stays_within_a_tenth_of_the_players_cruising_limit_on_both_sides()
    {
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        for (var seed = 1; seed <= 60; seed++)
        {
            GameRandom.Seed(seed);
            var racing = scene.Spawner.ActivateMulCar(new GameObject("Another car"), Avatar)!;
            // At the distance it keeps the band adds nothing: the limit is the rival's pace alone.
            var share = racing.BandedLimit(racing.ReferencePace, racing.KeepDistance, racing.Transform.Position.Z) / racing.ReferencePace;
            // The share is the rival's limit over the player's reference pace, so 1 means equally
            // fast and the extremes over 60 seeds show the spread.
            lowest = MathF.Min(lowest, share);
            highest = MathF.Max(highest, share);
            scene.Pools.ReturnRival(racing.GameObject);
        }

        Assert.True(lowest >= 0.90f, "a rival drove at " + lowest + " of the player's limit");
        Assert.True(highest <= 1.10f, "a rival drove at " + highest + " of the player's limit");
        // Guards the other side: rivals that all drove at nearly the player's pace would pass the
        // two checks above.
        Assert.True(lowest < 0.97f && highest > 1.03f, "the rivals' limits spread only over " + lowest + "–" + highest);
    }

    /// <summary>
    /// A player 8% faster than the reference must win at least 14 of 20 races, and one 6% slower at
    /// most 6, so the band may help the rival but not decide the race.
    /// </summary>
    [Theory]
    [InlineData(1.08f, 14, 20)]
    [InlineData(0.94f, 0, 6)]
    public void Over_a_kilometre_the_faster_driver_wins_most_races_the_band_does_not_pin_the_rival_to_the_player(float playerPace, int least, int most)
    {
        RaceHooks.Multiplayer = new Bet(1f);
        var body = scene.Car.PlayerRigidbody!;
        var wins = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            GameRandom.Seed(seed);
            // The car goes back to the start before activation, because the rival is placed
            // relative to it.
            scene.PutCarAt(0f);
            var racing = scene.Spawner.ActivateMulCar(new GameObject("Another car"), Avatar)!;
            var speed = racing.ReferencePace * playerPace * PlayerMovement.KMH_TO_MS;
            var steps = 0;
            while (scene.CarZ < 1000f)
            {
                // The speed is set again before every step, so the player holds an exact pace
                // whatever the step does to it.
                body.Velocity = new Vector3(0f, 0f, speed);
                scene.Race.PhysicsSteps(1);
                steps++;
            }
            // Both times are taken at the car's actual position, which may lie a little past 1000
            // m, and a tie counts as a win for the player.
            wins += steps * 0.02f <= racing.FinishTime(scene.CarZ) ? 1 : 0;
            scene.Pools.ReturnRival(racing.GameObject);
        }

        Assert.InRange(wins, least, most);
    }

    [Fact]
    public void A_rival_that_passes_the_finishing_gate_stops_its_clock()
    {
        scene.Race.Seconds(2);
        var gate = scene.Pools.RequestObject(ObjectsPool.ObjectType.Checkpoint)!;
        // The gate stands at x = 0, half a metre ahead of the rival. At about 30 m/s three steps
        // cover some 1.8 m, enough to pass it.
        gate.GetComponent<Rigidbody>()!.Position = rival.Transform.Position + new Vector3(-rival.Transform.Position.X, 0f, 0.5f);

        scene.Race.PhysicsSteps(3);
        var stopped = rival.TimeSpent;
        scene.Race.Seconds(1);

        Assert.True(rival.Reached);
        Assert.InRange(stopped, 1.9f, 2.2f);
        Assert.Equal(stopped, rival.TimeSpent);
    }

    [Fact]
    public void The_rivals_clock_counts_whole_seconds()
    {
        // More than a minute is run on purpose: a clock that kept only the seconds part would read
        // 15 here.
        scene.Race.Seconds(75);

        Assert.Equal(75f, rival.TimeSpent, 0.05f);
    }

    /// <summary>
    /// Supplies nothing but the bet's distance; there is no remote rival and the callbacks do
    /// nothing.
    /// </summary>
    private sealed class Bet(float km) : IRaceMultiplayer
    {
        public float BetDistance => km;
        public IRaceRival? Rival => null;
        public void ActivateRival() { }
        public void SetReachedTimes(float player1, float player2) { }
    }

    [Fact]
    public void In_a_multiplayer_race_the_finishing_gate_stands_at_the_bets_distance_in_kilometres()
    {
        RaceHooks.Multiplayer = new Bet(2f);
        scene.Spawner.objectsToSpawn = new List<SpawnableObjectClass> { new SpawnableObjectClass(ObjectsPool.ObjectType.Checkpoint, 2, 0f, 0f, 0f, 0f) };
        scene.Spawner.UpdateTrafficDataByPlayerLevel();
        scene.Spawner.OnStartGame();
        scene.PutCarAt(100f);
        scene.Race.PhysicsSteps(2);
        Assert.Empty(scene.Placed(ObjectsPool.ObjectType.Checkpoint));

        scene.PutCarAt(1900f);
        scene.Race.PhysicsSteps(1);

        var gate = Assert.Single(scene.Placed(ObjectsPool.ObjectType.Checkpoint));
        // 2100 m is 2000 m on from where the car first stood at 100 m, and 200 m ahead of the 1900
        // m at which the gate is placed.
        Assert.Equal(2100f, gate.Transform.Position.Z, 0.01f);
        Assert.Contains((LogLevel.Debug, "Current Distance in KM 2"), scene.Race.LogLines.Lines);
    }
}
