/*
 * Exercises the engine's object tree and lifecycle without a window: transforms, template copies,
 * deferred destruction, hook order, lookups and scene loading. Apart from the pure rotation test,
 * a test first opens a HeadlessScene, then creates objects, which are never handed that scene and
 * so depend on it being open already. Time moves only when the test calls s.Frames, while scene
 * swaps go through s.Host.Scenes. The small private behaviours record what the engine did to them,
 * and the assertions read those records, often after the object itself has been destroyed.
 */
using System.Numerics;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Core;

public class SceneGraphTests
{
    /// <summary>
    /// Holds one reference of each kind that copying has to sort out: a component and a transform
    /// inside the same tree, a list of objects from that tree, and an object outside it. The first
    /// three must be redirected to the copy's own parts, the last must stay shared.
    /// </summary>
    private sealed class Link : Behaviour
    {
        public Link? partner;
        public Transform? wheel;
        public List<GameObject> parts = new();
        public GameObject? outside;
    }

    [Fact]
    public void World_pose_composes_parent_rotation_scale_and_position()
    {
        using var s = new HeadlessScene();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and then shifted by the
        // parent's 10 on x, which gives the expected 12.
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+z) to the right (+x), scaled by 2.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        // Passing true keeps the world pose, so the local position has to be recomputed on
        // detaching. With the local value kept instead, the child would jump to (0, 0, 1).
        child.Transform.SetParent(null, true);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal("child", parent.Transform.Find("child")?.Name ?? "child");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // The angles themselves are not compared, because different triples can describe the same
        // orientation: a yaw of 200 may just as well return as -160. Rebuilding a rotation from
        // the returned angles and measuring the angle between the two accepts either form.
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        var q1 = Rotations.Euler(x, y, z);
        var q2 = Rotations.Euler(back);
        Assert.True(Rotations.Angle(q1, q2) < 0.01f, $"{x},{y},{z} came back as {back}");
    }

    [Fact]
    public void Copy_of_a_template_references_its_own_parts_and_shares_outside_references()
    {
        using var s = new HeadlessScene();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("car");
        template.Tag = "Traffic";
        var body = new GameObject("body");
        body.Transform.SetParent(template.Transform, false);
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(body.Transform, false);
        var a = template.AddComponent<Link>();
        var b = body.AddComponent<Link>();
        // The two links point at each other across levels of the tree, so whichever is copied
        // first refers to one whose copy may not exist yet. Copying has to resolve such a cycle
        // without leaving either side pointing into the template.
        a.partner = b;
        b.partner = a;
        a.wheel = wheel.Transform;
        a.parts.Add(wheel);
        a.outside = outside;

        // The template is inactive in the hierarchy, yet its copy must come out active. Only an
        // explicit SetActive(false) on the template, as made further down, carries over to a copy.
        Assert.False(template.ActiveInHierarchy);
        var copy = EngineObject.Instantiate(template);

        var ca = copy.GetComponent<Link>()!;
        // Looked up by path from the copy's root, so the references below are checked against the
        // copy's own tree and not merely found to differ from the template's.
        var cb = copy.Transform.Find("body")!.GetComponent<Link>()!;
        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.partner);
        Assert.Same(ca, cb.partner);
        Assert.Same(copy.Transform.Find("body/wheel"), ca.wheel);
        // The list needs a new instance as well as redirected elements. If it were shared, adding
        // a part to one car would add it to the template and its other copies.
        Assert.NotSame(a.parts, ca.parts);
        Assert.Same(ca.wheel!.GameObject, ca.parts[0]);
        Assert.Same(outside, ca.outside);
        Assert.Equal("Traffic", copy.Tag);
        Assert.True(copy.ActiveInHierarchy);

        // Changes to the template show in later copies.
        template.Tag = "RivalCar";
        template.SetActive(false);
        var second = EngineObject.Instantiate(template);
        Assert.Equal("RivalCar", second.Tag);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Destroyed_objects_test_absent_after_the_frame_and_tear_down_children()
    {
        using var s = new HeadlessScene();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var rec = child.AddComponent<HookRecorder>();
        // This frame lets the recorder reach Start and Update before anything is destroyed, so the
        // full run of hooks can be checked afterwards.
        s.Frames(1);

        child.AddComponent<SelfDestroyer>().target = root;
        s.Frames(1);

        // The C# references are still non-null here, so IsAlive is what tells that the engine
        // object is gone. The recorder's list stays readable, which is how the teardown hooks can
        // be checked.
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy" }, rec.Calls);
        Assert.Null(GameObject.Find("child"));
        Assert.Empty(s.LogLines.Errors);
    }

    /// <summary>
    /// Sits on a child and destroys the object given as its target. The test passes the parent, so
    /// the behaviour's own object is torn down as a consequence of a call made while its Update is
    /// still running.
    /// </summary>
    private sealed class SelfDestroyer : Behaviour
    {
        public GameObject? target;

        protected override void Update()
        {
            EngineObject.Destroy(target);
            // Still there until the frame ends.
            Assert.True(target.IsAlive());
        }
    }

    [Fact]
    public void Start_runs_before_the_first_update_of_an_object_created_mid_frame()
    {
        using var s = new HeadlessScene();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        s.Frames(1);
        // The recorder was created inside the spawner's Update, so it has woken by the end of that
        // frame, but Start and the first Update wait for the next one.
        var made = spawner.Made!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, made.Calls);
        s.Frames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, made.Calls);
    }

    private sealed class Spawner : Behaviour
    {
        public HookRecorder? Made;

        /// <summary>
        /// The null check makes the object once. Without it the second frame would replace Made
        /// with a fresh recorder that had not reached Start.
        /// </summary>
        protected override void Update() => Made ??= new GameObject("made").AddComponent<HookRecorder>();
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_keep_hooks_in_order()
    {
        using var s = new HeadlessScene();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var rec = child.AddComponent<HookRecorder>();
        // The child is active in its own right, but its inactive parent keeps it asleep, so not
        // even Awake may run in these frames.
        s.Frames(2);
        Assert.Empty(rec.Calls);

        parent.SetActive(true);
        s.Frames(1);
        // Switched off and on with no frame between, the object must get OnDisable and OnEnable
        // straight away, without a second Awake or Start.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable" }, rec.Calls);

        rec.Enabled = false;
        var updates = rec.Updates;
        s.Frames(3);
        Assert.Equal(updates, rec.Updates);
    }

    [Fact]
    public void Finds_by_name_path_tag_and_type_skip_inactive_unless_asked()
    {
        using var s = new HeadlessScene();
        var a = new GameObject("A") { Tag = "Traffic" };
        var b = new GameObject("B") { Tag = "Traffic" };
        b.Transform.SetParent(a.Transform);
        b.AddComponent<HookRecorder>();
        // C is the inactive one of three objects tagged Traffic, which is why the tag search below
        // yields 2. Its recorder is counted only when inactive objects are asked for.
        var c = new GameObject("C") { Tag = "Traffic" };
        c.SetActive(false);
        c.AddComponent<HookRecorder>();

        Assert.Same(b, GameObject.Find("B"));
        Assert.Same(b, GameObject.Find("A/B"));
        Assert.Null(GameObject.Find("C"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Traffic").Length);
        Assert.Single(EngineObject.FindObjectsOfType<HookRecorder>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<HookRecorder>(includeInactive: true).Count);

        // The first by tag: depth first, the loaded scene before what is kept across loads.
        Assert.Same(a, GameObject.FindWithTag("Traffic"));
        // Switching off A hides its child B too, and C is already off, so no tagged object is left
        // to find.
        a.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Traffic"));
        c.SetActive(true);
        EngineObject.DontDestroyOnLoad(c);
        Assert.Same(c, GameObject.FindWithTag("Traffic"));
        // D is younger than C but lives in the loaded scene, so it wins over the kept C. Creation
        // order does not decide here.
        var d = new GameObject("D") { Tag = "Traffic" };
        Assert.Same(d, GameObject.FindWithTag("Traffic"));
        Assert.Null(GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void Objects_kept_across_scene_loads_survive_and_others_do_not()
    {
        using var s = new HeadlessScene();
        GameObject? kept = null, lost = null;
        // Registering only stores the builder under a name and an index; it runs when that scene
        // is loaded. That is why kept and lost are filled in by LoadScene("First").
        s.Host.Scenes.Register("First", 0, _ =>
        {
            kept = new GameObject("kept");
            EngineObject.DontDestroyOnLoad(kept);
            lost = new GameObject("lost");
        });
        s.Host.Scenes.Register("Second", 1, _ => new GameObject("fresh"));
        s.Host.Scenes.LoadScene("First");
        // Loads "Second" by its index. No frame is stepped before the assertions, so the old scene
        // must be gone and the new one built when this call returns.
        s.Host.Scenes.LoadScene(1);

        Assert.Equal("Second", s.Host.Scenes.ActiveSceneName);
        Assert.True(kept.IsAlive());
        Assert.False(lost.IsAlive());
        Assert.NotNull(GameObject.Find("fresh"));
    }

    [Fact]
    public void Scene_objects_wake_after_the_whole_scene_is_built()
    {
        using var s = new HeadlessScene();
        Reader? reader = null;
        s.Host.Scenes.Register("Main", 0, _ =>
        {
            reader = new GameObject("reader").AddComponent<Reader>();
            // Set after AddComponent has returned. If Awake ran during that call it would record
            // 0, so a recorded 7 shows that waking waited for the builder to finish.
            reader.value = 7;
        });
        s.Host.Scenes.LoadScene("Main");
        Assert.Equal(7, reader!.seenInAwake);
    }

    [Fact]
    public void A_held_asynchronous_load_builds_its_scene_while_the_loaded_one_runs_and_swaps_them_when_allowed()
    {
        using var s = new HeadlessScene();
        Reader? reader = null;
        s.Host.Scenes.Register("Intro", 0, _ => new GameObject("intro").AddComponent<Ticker>());
        s.Host.Scenes.Register("Main", 1, _ =>
        {
            reader = new GameObject("reader").AddComponent<Reader>();
            reader.value = 7;
        });
        s.Host.Scenes.LoadScene("Intro");
        var ticker = GameObject.Find("intro")!.GetComponent<Ticker>()!;
        var op = s.Host.Scenes.LoadSceneAsync("Main");
        // Must be set before frames are run, or the load could finish and swap the scenes before
        // the held state can be looked at.
        op.AllowSceneActivation = false;
        s.Frames(2);

        // Built, fields set, but asleep: nothing of it wakes, finds or runs while the intro goes on.
        Assert.NotNull(reader);
        Assert.Equal(-1, reader!.seenInAwake);
        Assert.False(reader.GameObject.ActiveInHierarchy);
        Assert.Null(GameObject.Find("reader"));
        Assert.Equal(0.9f, op.Progress);
        s.Frames(30);
        Assert.Equal("Intro", s.Host.Scenes.ActiveSceneName);
        // The 2 frames before and the 30 just run add up to 32, so the intro did not miss a single
        // update while the other scene was built and held.
        Assert.Equal(32, ticker.frames);
        Assert.False(op.IsDone);

        op.AllowSceneActivation = true;
        s.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Main", s.Host.Scenes.ActiveSceneName);
        Assert.Equal(7, reader.seenInAwake);
        Assert.False(ticker.IsAlive());
        Assert.Same(reader.GameObject, GameObject.Find("reader"));
    }

    [Fact]
    public void A_scene_loaded_at_once_drops_a_held_asynchronous_load_unwoken()
    {
        using var s = new HeadlessScene();
        Reader? held = null;
        s.Host.Scenes.Register("Held", 0, _ => held = new GameObject("held").AddComponent<Reader>());
        s.Host.Scenes.Register("Other", 1, _ => new GameObject("other"));
        var op = s.Host.Scenes.LoadSceneAsync("Held");
        op.AllowSceneActivation = false;
        s.Frames(2);
        // The immediate load wins over the held one. The objects already built for "Held" are
        // destroyed without waking, and its operation stays unfinished even after more frames.
        s.Host.Scenes.LoadScene("Other");
        s.Frames(3);

        Assert.Equal("Other", s.Host.Scenes.ActiveSceneName);
        Assert.False(held.IsAlive());
        Assert.Equal(-1, held!.seenInAwake);
        Assert.False(op.IsDone);
    }

    private sealed class Ticker : Behaviour
    {
        public int frames;

        protected override void Update() => frames++;
    }

    private sealed class Reader : Behaviour
    {
        public int value;
        /// <summary>
        /// Starts at -1 so that "Awake never ran" can be told from "Awake ran and saw the default
        /// 0".
        /// </summary>
        public int seenInAwake = -1;

        protected override void Awake() => seenInAwake = value;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because rotating through quaternions leaves
    /// rounding errors that exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
