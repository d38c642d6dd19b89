/*
 * Runs the simple generator on small hand-made templates and checks how many copies it makes,
 * which template it lays next and how the runner keeps its place on a branch. Template builds a
 * block of one token, and SimpleGenerator joins templates, runner and generator and runs the first
 * frame, after which the copies exist. The tests then send OnStartGame, step frames and read the
 * road from the runner's active branch or count the blocks in the scene. The order matters:
 * distances set before the first frame decide the number of copies, while a later change only
 * alters how far road is laid.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Track;
using static Velorun.Game.Tests.Track.TrackScene;

namespace Velorun.Game.Tests.Track;

public class GeneratorTests
{
    /// <summary>A straight template of one token with an entry and one exit.</summary>
    private static EndlessBlock Template(string name, float length, EndlessBlock.Frequency frequency, EndlessBlock.CacheSize cache = EndlessBlock.CacheSize.Small)
    {
        var root = GameObject.CreateTemplate(name);
        var block = root.AddComponent<EndlessBlock>();
        block.frequency = frequency;
        block.cacheSize = cache;
        // Spans the difficulties 0 to 100, so that difficulty does not rule a template out.
        block.layers = new[] { new EndlessBlock.Layer { diffMin = 0, diffMax = 100 } };
        var tokenGo = GameObject.CreateTemplate("token");
        tokenGo.Transform.SetParent(root.Transform, false);
        var token = tokenGo.AddComponent<Mark>();
        token.type = MarkType.Rect;
        token.lengthOrRadius = length;
        token.width = 17f;
        block.firstToken = token;
        var entry = GameObject.CreateTemplate("entry");
        entry.Transform.SetParent(root.Transform, false);
        var exit = GameObject.CreateTemplate("exit");
        exit.Transform.SetParent(root.Transform, false);
        // The exit lies at the token's far end, where the next block joins on.
        exit.Transform.LocalPosition = new Vector3(0f, 0f, length);
        // The order counts: the first link is the entry and those after it are exits.
        block.links = new[] { entry.AddComponent<EndlessBlockLink>(), exit.AddComponent<EndlessBlockLink>() };
        return block;
    }

    // The simple generator over the given templates with a choice of one, its runner on a car, after its first frame.
    private static (EndlessPlayer Runner, EndlessTrackInternal Generator) SimpleGenerator(TrackScene scene, params EndlessBlock[] templates)
    {
        var runner = new GameObject("car").AddComponent<EndlessPlayer>();
        var generator = new GameObject("track").AddComponent<EndlessTrackInternal>();
        generator.blocks = templates;
        generator.controller = runner;
        // With a single candidate to draw from, the choice leaves nothing to chance and the tests
        // can foretell the order.
        generator.randomSetSize = 1;
        scene.Frames(1);
        return (runner, generator);
    }

    [Fact]
    public void The_simple_generator_lists_ids_by_frequency_and_makes_extra_copies_when_its_cache_runs_dry()
    {
        using var scene = new TrackScene();
        var (runner, generator) = SimpleGenerator(scene,
            Template("a", 20f, EndlessBlock.Frequency.Lowest),
            Template("b", 20f, EndlessBlock.Frequency.Medium),
            Template("c", 20f, EndlessBlock.Frequency.Highest));
        var car = runner.GameObject;
        // 25 m ahead and 10 m behind with 20 m blocks: one branch holds at most three copies of a template.
        var copies = EngineObject.FindObjectsOfType<EndlessBlock>(true).Count;
        // Three templates with three copies each; their different frequencies do not change the
        // number.
        Assert.Equal(9, copies);
        // A road that reaches further than the caches were made for runs them dry.
        generator.minDistance = 150f;

        generator.GameObject.SendMessage("OnStartGame");
        scene.Frames(10);

        var made = scene.LogLines.Lines.Count(l => l.Message.StartsWith("New block #", StringComparison.Ordinal));
        Assert.True(made > 0);
        // One log line for each copy made after the first frame, so the growth in blocks and the
        // number of lines must agree.
        Assert.Equal(EngineObject.FindObjectsOfType<EndlessBlock>(true).Count - copies, made);
        // The branch's length must equal the end of its last block, so tokens and blocks have
        // grown together.
        Assert.Equal(runner.ActiveBranch!.trackBranch.Length, runner.ActiveBranch.tail!.component.GetMaxEndTrackPosition(), 3);

        generator.GameObject.SendMessage("OnGameover");
        Assert.All(EngineObject.FindObjectsOfType<EndlessBlock>(true), b => Assert.False(b.used));
        Assert.False(car.ActiveSelf);
    }

    [Fact]
    public void With_a_choice_of_one_the_road_takes_the_least_recently_laid_template_in_turn()
    {
        using var scene = new TrackScene();
        var (runner, generator) = SimpleGenerator(scene,
            Template("a", 20f, EndlessBlock.Frequency.Lowest),
            Template("b", 20f, EndlessBlock.Frequency.Lowest),
            Template("c", 20f, EndlessBlock.Frequency.Lowest),
            Template("d", 20f, EndlessBlock.Frequency.Lowest));
        generator.minDistance = 150f;

        generator.GameObject.SendMessage("OnStartGame");
        scene.Frames(10);

        var laid = new List<string>();
        for (var node = runner.ActiveBranch!.head; node is not null; node = node.next)
        {
            laid.Add(node.component.GameObject.Name);
        }
        // 150 m of road in 20 m blocks takes eight of them, enough to see the four templates come
        // round twice.
        Assert.True(laid.Count >= 8, "only " + laid.Count + " blocks laid");
        // Each template comes back only after every other one was laid again.
        for (var i = 4; i < laid.Count; i++)
        {
            Assert.Equal(laid[i - 4], laid[i]);
            // The window ends at the current block: for i = 4 it holds entries 1 to 4, which must
            // be four different templates.
            Assert.Equal(4, laid.Skip(i - 3).Take(4).Distinct().Count());
        }
    }

    // One template only, so every choice repeats it: the most copies any choice sequence can have on one branch.
    [Theory]
    [InlineData(20f, 25f, 10f, 3)]
    [InlineData(17.5f, 25f, 10f, 3)]
    [InlineData(35f, 25f, 10f, 2)]
    [InlineData(12f, 25f, 10f, 4)]
    [InlineData(60f, 250f, 10f, 6)]
    [InlineData(80f, 250f, 10f, 5)]
    [InlineData(334f, 250f, 10f, 2)]
    public void The_copies_made_when_the_world_is_entered_are_the_most_a_branch_ever_holds(float length, float ahead, float behind, int expected)
    {
        // The expected counts equal (ahead + behind) / length rounded up, plus one for a block
        // only partly inside the range. For 20 m blocks 35 / 20 rounds up to 2 and gives 3; for 60
        // m blocks 260 / 60 rounds up to 5 and gives 6.
        using var scene = new TrackScene();
        var car = new GameObject("car");
        var runner = car.AddComponent<EndlessPlayer>();
        var driver = car.AddComponent<StraightDriver>();
        var generator = new GameObject("track").AddComponent<EndlessTrackInternal>();
        generator.blocks = new[] { Template("only", length, EndlessBlock.Frequency.Lowest) };
        generator.controller = runner;
        generator.minDistance = ahead;
        generator.distForDeletion = behind;
        // Both distances must be set before this frame, since the number of copies is worked out
        // from them.
        scene.Frames(1);
        Assert.Equal(expected, EngineObject.FindObjectsOfType<EndlessBlock>(true).Count);

        generator.GameObject.SendMessage("OnStartGame");
        driver.speed = 55f;
        var most = 0;
        // Long enough for blocks to be laid and freed many times over: 20 m blocks with 25 m ahead
        // give 30 × 20 + 50 = 650 m.
        while (runner.TrackPos < 30f * length + 2f * ahead)
        {
            scene.Frames(1);
            most = Math.Max(most, EngineObject.FindObjectsOfType<EndlessBlock>(true).Count(b => b.used));
        }

        // Equality works both ways: more copies in use would mean the cache was too small, fewer
        // that it held copies never needed.
        Assert.Equal(expected, most);
        Assert.DoesNotContain(scene.LogLines.Lines, l => l.Message.StartsWith("New block #", StringComparison.Ordinal));
    }

    [Fact]
    public void A_runner_passing_two_tokens_in_one_step_moves_on_by_two_and_freezes_its_distance_when_dead()
    {
        using var scene = new TrackScene();
        var branch = new EndlessTrackInternal.BlocksBranch();
        // Four tokens of 2 m each, end to end from 0 to 8 m.
        foreach (var z in new[] { 0f, 2f, 4f, 6f })
        {
            branch.trackBranch.AddToken(Straight(2f, 17f, new Vector3(0f, 0f, z)));
        }
        var runner = new GameObject("car").AddComponent<EndlessPlayer>();
        runner.StartRunning(branch);

        // From token 0 straight to 5 m, which lies in token 2 (4 to 6 m), so the runner has to
        // pass token 1 within a single frame.
        runner.Transform.Position = new Vector3(0f, 0f, 5f);
        scene.Frames(1, 0.02);
        Assert.Equal(2, runner.LastTokenIndex);
        Assert.Equal(5f, runner.TrackPos, 3);
        Assert.Equal(5f, runner.SessionMeters, 3);

        // After death the track position still follows the car to 7 m, but the session's metres
        // stay at 5.
        runner.GameObject.SendMessage("OnDie");
        runner.Transform.Position = new Vector3(0f, 0f, 7f);
        scene.Frames(1, 0.02);
        Assert.Equal(7f, runner.TrackPos, 3);
        Assert.Equal(5f, runner.SessionMeters, 3);

        runner.GameObject.SendMessage("OnTutorialEnd");
        Assert.Equal(0f, runner.Meters);
    }
}
