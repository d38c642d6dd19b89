/*
 * Checks the game's real track content: the configuration text with its worlds, cars, traffic and
 * prices, and the block templates of the track library. Load reads the configuration against a
 * library and stops the test on any reported error; TemplatesOf then lists a world's blocks. The
 * geometry tests walk the tokens from a block's first one through its links and compare positions
 * and headings by way of AssertMeets and Near. Scenery meshes exist only once a template has been
 * completed, so tests that look at them call CompleteTemplate first or make a copy.
 */
using System.Numerics;
using Velorun.Content;
using Velorun.Engine;
using Velorun.Foundation;
using Velorun.Track;

namespace Velorun.Game.Tests.Track;

public class TrackContentTests
{
    /// <summary>
    /// Fails on errors of the reader as well as of the log, so a caller's own assertions run only
    /// on a configuration that was read without problems.
    /// </summary>
    private static Configurations Load(TrackLibrary library, CapturingLogSink log)
    {
        WorldSkies.Register();
        var reader = new ConfigurationsReader(GameConfigsAsset.FileName, library.Find, GameConfigsAsset.FindAsset);
        var config = reader.Read(GameConfigsAsset.ReadText());
        Assert.Empty(reader.Errors);
        Assert.Empty(log.Errors);
        return config;
    }

    /// <summary>
    /// Gives the ordinary blocks of each ambient, then its start and end block. A template used by
    /// several ambients comes up once for each, so a caller that wants it only once adds Distinct.
    /// </summary>
    private static IEnumerable<EndlessBlock> TemplatesOf(Configurations.WorldInfo world)
    {
        foreach (var ambient in world.trackInfo.trackDataList)
        {
            foreach (var b in ambient.blocks)
            {
                yield return b;
            }
            yield return ambient.startBlock!;
            yield return ambient.endBlock!;
        }
    }

    [Fact]
    public void The_garage_cars_and_the_traffic_spacing_read_from_the_file_with_no_problem_one_car_a_car_id()
    {
        using var scene = new TrackScene();
        // This lookup finds nothing, so cars and traffic must be readable without any block or
        // other asset.
        var reader = new ConfigurationsReader(GameConfigsAsset.FileName, _ => null);

        var cars = reader.ReadCars(GameConfigsAsset.ReadText(), int.MaxValue);
        Assert.Empty(reader.Errors);
        var traffic = reader.ReadTraffic(GameConfigsAsset.ReadText());
        Assert.Empty(reader.Errors);

        // The ids count from zero, so the highest id plus one is the number of cars. A new car
        // needs an id, a look and an entry in the file together.
        Assert.Equal((int)Velorun.Persistence.CarID.Car11 + 1, cars.Count);
        Assert.Equal(CarCatalog.Looks.Length, cars.Count);
        Assert.True(traffic.trafficSpacing < traffic.coinSpacing && traffic.coinSpacing < traffic.checkpointDistance);
        Assert.Empty(scene.LogLines.Errors);
    }

    [Fact]
    public void The_configuration_holds_five_worlds_with_rising_prices_bets_and_daily_rewards()
    {
        using var scene = new TrackScene();
        var config = Load(new TrackLibrary(), scene.LogLines);

        Assert.True(config.worldInfo.Count >= 5);
        // The first world costs nothing and each later one strictly more than the one before;
        // equal prices fail.
        Assert.Equal(0, config.worldInfo[0].coinsNeededToUnlock);
        for (var i = 1; i < config.worldInfo.Count; i++)
        {
            Assert.True(config.worldInfo[i].coinsNeededToUnlock > config.worldInfo[i - 1].coinsNeededToUnlock);
        }
        foreach (var world in config.worldInfo)
        {
            Assert.False(string.IsNullOrWhiteSpace(world.worldName));
            Assert.NotEmpty(world.worldIconName);
            Assert.NotEmpty(world.inGameMusicName);
            Assert.NotNull(world.skyboxMat);
            Assert.InRange(world.trackInfo.trackDataList.Count, 2, 4);
            foreach (var stage in world.trackInfo.stageConfiguration)
            {
                Assert.InRange(stage.minDurationInMeters, 1000f, 3000f);
                // The longest duration may equal the shortest but not fall below it, and neither
                // may exceed 3000 m.
                Assert.InRange(stage.maxDurationInMeters, stage.minDurationInMeters, 3000f);
            }
            // The links include the entry, so more than two means at least two exits: each world
            // needs a fork in one of its ambients.
            Assert.Contains(world.trackInfo.trackDataList, a => a.blocks.Any(b => b.links.Length > 2));
        }
        Assert.True(config.bets!.Length >= 6);
        Assert.All(config.bets, b => Assert.InRange(b.distance, 1, 5));
        // A bet names its world by its place in the list, so removing a world can leave a bet
        // pointing past the end.
        Assert.All(config.bets, b => Assert.InRange(b.worldId, 0, config.worldInfo.Count - 1));
        Assert.Equal(5, config.dailyRewardPrices.Length);
    }

    [Fact]
    public void Every_cars_upgrade_steps_cost_more_at_each_level_and_a_dearer_cars_steps_never_cost_less()
    {
        using var scene = new TrackScene();
        var economy = Load(new TrackLibrary(), scene.LogLines).economy;
        Assert.Empty(scene.LogLines.Errors);

        for (var car = 0; car < CarCatalog.Specs.Length; car++)
        {
            var spec = CarCatalog.Specs[car];
            for (var level = 1; level < spec.MaxLevel; level++)
            {
                // Each step is compared with the one before it in the same car: with a MaxLevel of
                // 3, level 1 against 0 and level 2 against 1.
                Assert.True(economy.UpgradeStepCost(spec.Price, level) > economy.UpgradeStepCost(spec.Price, level - 1), spec.Name + " level " + level);
                if (car > 0)
                {
                    // Compares only with the car just before, which is enough as long as the specs
                    // are listed from the cheapest to the dearest. Equal costs are allowed here.
                    Assert.True(economy.UpgradeStepCost(spec.Price, level) >= economy.UpgradeStepCost(CarCatalog.Specs[car - 1].Price, level), spec.Name + " level " + level);
                }
            }
        }
    }

    [Fact]
    public void Every_ambient_offers_a_block_for_every_difficulty_after_every_exit()
    {
        using var scene = new TrackScene();
        var config = Load(new TrackLibrary(), scene.LogLines);

        foreach (var world in config.worldInfo)
        {
            var ambients = world.trackInfo.trackDataList;
            // Ids as the generator gives them: the ambients' ordinary templates in order.
            var id = 0;
            foreach (var ambient in ambients)
            {
                foreach (var b in ambient.blocks)
                {
                    // The numbers run on from one ambient to the next: if the first has eight
                    // blocks, the second starts at 8. The exits' lists are checked against these
                    // ids, so reordering blocks in the configuration changes what an exit admits.
                    // Start and end blocks get no number here.
                    b.id = id++;
                }
            }
            // After an ambient change the old ambient's exits are read against the new ambient's blocks.
            foreach (var previous in TemplatesOf(world))
            {
                // The first link is the entry, so only the exits after it are asked what may
                // follow.
                foreach (var exit in previous.links.Skip(1))
                {
                    foreach (var ambient in ambients)
                    {
                        for (var d = 0; d <= 100; d++)
                        {
                            // One and the same block has to fit the difficulty and be admitted by
                            // the exit. If none did, the generator would have no matching block to
                            // lay at that point.
                            Assert.True(ambient.blocks.Any(b => b.IsDifficultyInRange(d) && exit.Admits(b.id)),
                                world.worldName + ": nothing in " + ambient.trackStartID + " follows " + previous.Name + " at difficulty " + d);
                        }
                    }
                }
            }
        }
    }

    [Fact]
    public void No_scenery_stands_on_the_road_where_the_cars_drive()
    {
        using var scene = new TrackScene();
        var config = Load(new TrackLibrary(), scene.LogLines);
        // Over the lanes and as high as a car: arches and gantries pass above, trees may lean over the shoulder.
        const float edge = RoadPainter.HalfWidth;
        var intrusions = new List<string>();
        var checkedBlocks = 0;
        foreach (var world in config.worldInfo)
        {
            foreach (var block in TemplatesOf(world).Distinct())
            {
                // A template's meshes are made when it is first laid.
                block.CompleteTemplate();
                // A block without a scenery child, mesh filter or mesh gives null here and is
                // passed over; the count of checked blocks makes sure that this does not happen to
                // nearly all of them.
                var scenery = block.Transform.Find("Scenery")?.GetComponent<MeshFilter>()?.SharedMesh;
                if (scenery is null)
                {
                    continue;
                }
                checkedBlocks++;
                var v = scenery.Vertices;
                var t = scenery.Triangles;
                // Three indices make a triangle. The search ends after five finds, which keeps the
                // failure message short.
                for (var i = 0; i < t.Length && intrusions.Count < 5; i += 3)
                {
                    // Points spread over the triangle: a dune's slope can cross the road with its corners off it.
                    for (var a = 0f; a <= 1f; a += 0.1f)
                    {
                        for (var b = 0f; a + b <= 1f; b += 0.1f)
                        {
                            // Starts at the first corner and goes the share a towards the second
                            // and b towards the third. As a + b stays at or below 1, the point
                            // never leaves the triangle: a = 0.2 and b = 0.3 leave half the weight
                            // on the first corner.
                            var p = v[t[i]] + a * (v[t[i + 1]] - v[t[i]]) + b * (v[t[i + 2]] - v[t[i]]);
                            // Counts as on the road only between 0.3 m and 3.5 m up, so low things
                            // such as the ground itself and high ones such as an arch do not.
                            if (MathF.Abs(p.X) < edge && p.Y > 0.3f && p.Y < 3.5f)
                            {
                                intrusions.Add(world.worldName + " " + block.Name + " at " + p);
                                // Pushes both counters past their limits, so a triangle is
                                // reported once and not for each of its points.
                                a = b = 2f;
                            }
                        }
                    }
                }
            }
        }
        Assert.True(checkedBlocks > 20, checkedBlocks + " blocks with scenery");
        Assert.True(intrusions.Count == 0, string.Join("\n", intrusions));
    }

    [Fact]
    public void Every_forks_exits_match_the_branches_its_tokens_open()
    {
        using var scene = new TrackScene();
        var library = new TrackLibrary();
        var forks = library.Blocks.Where(b => b.links.Length > 2).ToList();

        Assert.NotEmpty(forks);
        foreach (var fork in forks)
        {
            var opened = new List<TrackBranch>();
            // Walks the fork as the generator would: tokens go into the first branch, and each
            // road that splits off gets a new branch from the factory and is added to opened.
            fork.FillBranch(fork.firstToken, new TrackBranch(), opened, () => new TrackBranch());
            Assert.Equal(fork.links.Length - 1, opened.Count);
            for (var x = 1; x < fork.links.Length; x++)
            {
                // The first token of each exit's road must begin exactly one opened branch; that
                // is how an exit and its branch are matched, whatever their order.
                Assert.Single(opened, n => n[0] == fork.links[x].firstBranchToken);
            }
            // The generator keeps each road laid equally far ahead only when both are equally long.
            Assert.Equal(opened[0].length, opened[1].length, 2);
        }
    }

    [Fact]
    public void Every_blocks_road_meets_itself_and_its_links_exactly()
    {
        using var scene = new TrackScene();
        var library = new TrackLibrary();

        foreach (var block in library.Blocks)
        {
            var first = block.firstToken!;
            // The entry has to lie on the start of the first token and face along +z, the
            // direction in which blocks are joined.
            AssertMeets(block.links[0].Transform.Position, Vector3.UnitZ, first, 0f, block.Name + " entry");
            var ends = new List<Mark>();
            // Visits the tokens level by level through their next links. No visited tokens are
            // remembered, so a ring of links would never finish, and a token reached by two ways
            // would be counted twice among the ends.
            var queue = new Queue<Mark>(new[] { first });
            while (queue.Count > 0)
            {
                var token = queue.Dequeue();
                Assert.Equal(BlockTemplateBuilder.RoadWidth, token.width);
                if (token.nextLinks.Count == 0)
                {
                    ends.Add(token);
                }
                foreach (var next in token.nextLinks)
                {
                    // Longitudinal 1 is the end of a token and 0 its start, so the end of this
                    // token is held against the start of each one that follows.
                    token.TokenToWorld(1f, 0f, out var end, out var tangent);
                    AssertMeets(end, tangent, next, 0f, block.Name + " " + token.Name + " to " + next.Name);
                    queue.Enqueue(next);
                }
            }
            // Each exit sits at the end of a road, facing forward, as blocks are never turned.
            Assert.Equal(block.links.Length - 1, ends.Count);
            foreach (var exit in block.links.Skip(1))
            {
                Assert.Contains(ends, e => Near(EndOf(e), exit.Transform.Position));
                Assert.Contains(ends, e => Near(TangentOf(e), Vector3.UnitZ));
            }
        }
    }

    [Fact]
    public void Every_ambient_has_varied_blocks_with_layers_layer_objects_and_seams()
    {
        using var scene = new TrackScene();
        var config = Load(new TrackLibrary(), scene.LogLines);

        var exits = config.worldInfo.SelectMany(TemplatesOf).SelectMany(b => b.links.Skip(1)).ToList();
        // It is enough that one exit somewhere in the configuration uses a white list and one a
        // black list; this keeps both kinds of rule in use.
        Assert.Contains(exits, e => e.whiteList.Count > 0);
        Assert.Contains(exits, e => e.blackList.Count > 0);
        foreach (var ambient in config.worldInfo.SelectMany(w => w.trackInfo.trackDataList))
        {
            // Two links are an entry and a single exit, so forks are left out of the counts below.
            var ordinary = ambient.blocks.Where(b => b.links.Length == 2).ToList();
            // Must come before the checks on layer objects and renderers, because a template has
            // no renderers until it is completed.
            ordinary.ForEach(b => b.CompleteTemplate());
            Assert.True(ordinary.Count >= 6);
            // A block with more than one end position counts as 0 m and so fails the range; for
            // the others the length along the first links is the whole road.
            Assert.All(ordinary, b => Assert.InRange(b.endTrackPositions.Length == 1 ? RoadLength(b) : 0f, 60f, 200f));
            Assert.True(ordinary.Select(b => b.frequency).Distinct().Count() >= 3);
            Assert.True(ordinary.Select(b => b.cacheSize).Distinct().Count() >= 2);
            Assert.Contains(ordinary, b => b.layers.Any(l => l.name.Contains("Relax")));
            Assert.Contains(ordinary, b => b.GetComponentsInChildren<EndlessObject>(true).Length > 0);
            Assert.Contains(ordinary, b => b.GetComponentsInChildren<MeshRenderer>(true).Length >= 2);
            Assert.NotNull(ambient.startBlock);
            Assert.NotNull(ambient.endBlock);
        }
    }

    [Fact]
    public void A_block_template_makes_its_scenery_once_with_its_first_copy_and_not_at_start_up()
    {
        using var scene = new TrackScene();
        var library = new TrackLibrary();
        var template = library.DefaultEndlessBlock;
        // Shows that loading the library makes no scenery; the parts counted further down come
        // from the first copy.
        Assert.Empty(template.GetComponentsInChildren<MeshRenderer>(true));

        // Kept inactive: the generator itself needs a world to wake up in, its copying does not.
        var holder = new GameObject("Track");
        holder.SetActive(false);
        var track = holder.AddComponent<EndlessTrack>();
        // Making a copy completes the template first, so template and copy end up with the same
        // number of parts.
        var copy = track.CreateInstanceForCache(template, new EndlessTrack.BlockData(EndlessTrack.TrackID.WORLD_CHUNK_1, 0));
        var parts = template.GetComponentsInChildren<MeshRenderer>(true).Length;

        Assert.True(parts >= 2, "scenery parts: " + parts);
        Assert.Equal(parts, copy.GetComponentsInChildren<MeshRenderer>(true).Length);
        // Completing it once more must add nothing, since the template is used again for each
        // further copy.
        template.CompleteTemplate();
        Assert.Equal(parts, template.GetComponentsInChildren<MeshRenderer>(true).Length);
    }

    /// <summary>
    /// Adds up the tokens along the first link of each, so on a fork only one road is measured. A
    /// block without a first token gives 0.
    /// </summary>
    private static float RoadLength(EndlessBlock b)
    {
        var length = 0f;
        for (var t = b.firstToken; t is not null; t = t.nextLinks.Count > 0 ? t.nextLinks[0] : null)
        {
            length += t.Length;
        }
        return length;
    }

    /// <summary>
    /// The middle of the road at the token's far end: longitudinal 1, transversal 0.
    /// </summary>
    private static Vector3 EndOf(Mark token)
    {
        token.TokenToWorld(1f, 0f, out var end, out _);
        return end;
    }

    private static Vector3 TangentOf(Mark token)
    {
        token.TokenToWorld(1f, 0f, out _, out var tangent);
        return tangent;
    }

    /// <summary>
    /// Within 1 cm for points. For unit headings the same limit allows a difference of about half a
    /// degree.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;

    /// <summary>
    /// The token's start must have the same place and heading as the given point and direction. The
    /// direction may have any length, as it is normalised before the comparison; a zero one has no
    /// heading and would fail.
    /// </summary>
    private static void AssertMeets(Vector3 point, Vector3 direction, Mark token, float longitudinal, string what)
    {
        token.TokenToWorld(longitudinal, 0f, out var start, out var tangent);
        Assert.True(Near(point, start), what + ": " + point + " vs " + (Vector3)start);
        Assert.True(Near(Vector3.Normalize(direction), tangent), what + " heading: " + direction + " vs " + (Vector3)tangent);
        // Both edges meet too: the five lanes run on without a step.
        token.TokenToWorld(longitudinal, 1f, out var edge, out _);
        // Transversal 1 is the road's edge, half a road width from the middle. With equal middles,
        // headings and half-widths, the edges of two joined tokens fall together.
        Assert.Equal(BlockTemplateBuilder.RoadWidth * 0.5f, Vector3G.Distance(start, edge), 2);
    }
}
