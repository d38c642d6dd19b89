/*
 * Follows the life of a Singleton type: found or created on first use, closed once its instance is
 * destroyed, and opened again by a new host or a scene load. That state outlives a single object,
 * so each test starts its own FoundationScene before it touches Instance. The two manager types
 * let one be destroyed while the other is checked for side effects.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public class SingletonTests
{
    public sealed class FirstManager : Singleton<FirstManager>
    {
    }

    public sealed class SecondManager : Singleton<SecondManager>
    {
    }

    [Fact]
    public void With_no_instance_in_the_scene_the_first_call_creates_a_named_object_and_later_calls_return_it()
    {
        using var scene = new FoundationScene();

        var instance = FirstManager.Instance;

        Assert.NotNull(instance);
        Assert.Equal("(singleton) FirstManager", instance.GameObject.Name);
        Assert.Same(instance, GameObject.Find("(singleton) FirstManager")!.GetComponent<FirstManager>());
        Assert.Same(instance, FirstManager.Instance);
    }

    [Fact]
    public void An_instance_already_in_the_scene_is_found_and_an_inactive_one_is_not()
    {
        using var scene = new FoundationScene();
        // The inactive instance is added first, so a search that ignored the active flag could
        // return it instead of the placed one.
        var hidden = new GameObject("hidden").AddComponent<FirstManager>();
        hidden.GameObject.SetActive(false);
        var placed = new GameObject("placed").AddComponent<FirstManager>();

        Assert.Same(placed, FirstManager.Instance);
    }

    [Fact]
    public void After_an_instance_is_destroyed_the_type_stays_closed_with_a_warning_and_other_types_are_unaffected()
    {
        using var scene = new FoundationScene();
        var first = FirstManager.Instance!;
        var second = SecondManager.Instance;

        EngineObject.Destroy(first.GameObject);
        // Destroy takes effect when a frame runs, so the type counts as closed only after this
        // step.
        scene.Frames(1);

        Assert.Null(FirstManager.Instance);
        // The second request shows that the closed state lasts and that the first did not quietly
        // create a replacement.
        Assert.Null(FirstManager.Instance);
        Assert.Contains(
            "[Singleton] Instance '" + typeof(FirstManager) + "' already destroyed on application quit.Won't create again- returning null.",
            scene.LogLines.Warnings);
        Assert.Null(GameObject.Find("(singleton) FirstManager"));
        Assert.Same(second, SecondManager.Instance);
    }

    [Fact]
    public void A_new_host_starts_a_fresh_run_in_which_the_type_is_open_again()
    {
        using (var first = new FoundationScene())
        {
            // DestroyImmediate needs no frame, so the type is already closed on the next line and
            // the second host must be what opens it.
            EngineObject.DestroyImmediate(FirstManager.Instance!.GameObject);
            Assert.Null(FirstManager.Instance);
        }

        using var second = new FoundationScene();

        Assert.True(FirstManager.Instance.IsAlive());
    }

    public sealed class AskingInTeardown : Behaviour
    {
        // A component that reaches for the manager while its scene goes: it must not bring one back.
        protected override void OnDestroy() => _ = FirstManager.Instance;
    }

    [Fact]
    public void Loading_another_scene_opens_the_type_again_while_the_old_scene_tears_down_without_resurrecting_it()
    {
        using var scene = new FoundationScene();
        var scenes = scene.Host.Scenes;
        scenes.Register("Menu", 0, _ =>
        {
            // The asker's OnDestroy requests Instance while Menu is being torn down, which is the
            // moment a replacement could slip into the next scene.
            new GameObject("asker").AddComponent<AskingInTeardown>();
            new GameObject("manager").AddComponent<FirstManager>();
        });
        scenes.Register("CarPark", 1, _ => { });
        scenes.LoadScene("Menu");
        var first = FirstManager.Instance;

        // Leaving Menu destroys the asker and the manager; the search below would find an object
        // created by the asker's request.
        scenes.LoadScene("CarPark");
        Assert.Null(GameObject.Find("(singleton) FirstManager"));
        scenes.LoadScene("Menu");

        var again = FirstManager.Instance;
        Assert.True(again.IsAlive());
        Assert.NotSame(first, again);
        // The name shows that the manager placed by the scene was found; a created one would be
        // called "(singleton) FirstManager".
        Assert.Equal("manager", again!.GameObject.Name);
    }
}
