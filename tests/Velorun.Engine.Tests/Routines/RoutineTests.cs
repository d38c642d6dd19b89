/*
 * Checks how coroutines resume: after scaled or real waits, on the next frame, at the end of a
 * frame, after a nested routine and after a scene load. Runner holds most of the routines and logs
 * their progress in Marks. Each test starts routines on a Runner inside a HeadlessScene, steps its
 * manual clock and compares the marks, so timing does not depend on the machine.
 */
using System.Collections;
using Velorun.Engine;
using Velorun.Engine.Tests.Support;

namespace Velorun.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();

        public IEnumerator GameWait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            // The invariant culture keeps the decimal point a dot, so the expected text matches on
            // any machine.
            Marks.Add("game:" + Time.RealtimeSinceStartup.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        }

        public IEnumerator RealWait(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Marks.Add("real");
        }

        public IEnumerator Frames()
        {
            Marks.Add("f0");
            yield return null;
            Marks.Add("f1");
            yield return WaitForEndOfFrame.Instance;
            Marks.Add("end");
            yield return Nested();
            Marks.Add("after-nested");
        }

        private IEnumerator Nested()
        {
            yield return null;
            Marks.Add("nested");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Marks.Add("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void A_half_second_game_wait_at_half_time_scale_ends_after_one_real_second()
    {
        using var s = new HeadlessScene();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0.5f;
        // At half scale a 0.1 s frame adds 0.05 s of game time, so a 0.5 s wait needs ten frames:
        // nine leave it at 0.45 s and the tenth ends it.
        s.Frames(1, 0.1);
        r.StartCoroutine(r.GameWait(0.5f));
        s.Frames(9, 0.1);
        Assert.Empty(r.Marks);
        s.Frames(1, 0.1);
        // Started at 0.1 s of real time, so it ends one real second later.
        Assert.Equal(new[] { "game:1.10" }, r.Marks);
    }

    [Fact]
    public void A_real_wait_ignores_a_paused_game()
    {
        using var s = new HeadlessScene();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0f;
        r.StartCoroutine(r.RealWait(0.25f));
        r.StartCoroutine(r.GameWait(0.1f));
        // Four frames make 0.4 s of real time, past the 0.25 s wait, while game time stands still
        // and the other routine never leaves its mark.
        s.Frames(4, 0.1);
        Assert.Equal(new[] { "real" }, r.Marks);
    }

    [Fact]
    public void Routines_step_by_frame_end_of_frame_and_nested_routines()
    {
        using var s = new HeadlessScene();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Frames());
        // StartCoroutine runs the routine up to its first yield at once, so the first mark exists
        // before a frame is stepped.
        Assert.Equal(new[] { "f0" }, r.Marks);
        s.Frames(1);
        // The null yield and the end-of-frame yield both resume within this single frame.
        Assert.Equal(new[] { "f0", "f1", "end" }, r.Marks);
        s.Frames(2);
        Assert.Equal(new[] { "f0", "f1", "end", "nested", "after-nested" }, r.Marks);
    }

    [Fact]
    public void Stopping_and_deactivating_end_routines()
    {
        using var s = new HeadlessScene();
        var r = new GameObject("r").AddComponent<Runner>();
        var c = r.StartCoroutine(r.Forever());
        s.Frames(2);
        r.StopCoroutine(c);
        var count = r.Marks.Count;
        s.Frames(2);
        Assert.Equal(count, r.Marks.Count);

        r.StartCoroutine(r.Forever());
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        // The count is read again because starting the second routine has already added a tick.
        // Reactivating the object must not bring that routine back.
        count = r.Marks.Count;
        s.Frames(2);
        Assert.Equal(count, r.Marks.Count);
    }

    [Fact]
    public void A_routine_waits_for_an_asynchronous_scene_load()
    {
        using var s = new HeadlessScene();
        s.Host.Scenes.Register("Next", 1, _ => new GameObject("loaded"));
        var r = new GameObject("r").AddComponent<Runner>();
        // The runner has to outlive the scene change, or its waiting routine would go with it.
        EngineObject.DontDestroyOnLoad(r.GameObject);
        var op = s.Host.Scenes.LoadSceneAsync(1);
        r.StartCoroutine(WaitFor(op, r));
        s.Frames(5);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "loaded" }, r.Marks);
    }

    private static IEnumerator WaitFor(AsyncOperation op, Runner r)
    {
        yield return op;
        // The lookup runs as soon as the wait ends, so it shows whether the new scene's objects
        // exist by then.
        r.Marks.Add(GameObject.Find("loaded") is null ? "missing" : "loaded");
    }
}
