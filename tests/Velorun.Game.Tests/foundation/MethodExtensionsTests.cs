/*
 * Checks two extension methods against live objects: fetching a component that is added if
 * missing, and switching a whole object tree off. xUnit builds a new instance of the class for
 * each test, so every test gets its own FoundationScene before its body runs and disposes it
 * afterwards.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public sealed class MethodExtensionsTests : IDisposable
{
    private readonly FoundationScene scene = new();

    public sealed class Marker : Behaviour
    {
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void GetOrAddComponent_adds_the_component_once_and_then_returns_it()
    {
        var go = new GameObject("host");

        var added = go.Transform.GetOrAddComponent<Marker>();
        var again = go.Transform.GetOrAddComponent<Marker>();

        Assert.Same(added, again);
        Assert.Single(go.GetComponents<Marker>());
    }

    [Fact]
    public void SetActiveRecursivelyL_switches_the_object_and_its_children()
    {
        var go = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);

        go.SetActiveRecursivelyL(false);

        Assert.False(go.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }
}
