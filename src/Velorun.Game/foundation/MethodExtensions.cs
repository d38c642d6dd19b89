using Velorun.Engine;

namespace Velorun.Foundation;

public static class MethodExtensions
{
    /// <summary>The T on <paramref name="child"/>'s object, added when there is none.</summary>
    public static T GetOrAddComponent<T>(this Component child) where T : Component, new() =>
        child.GameObject.GetComponent<T>() ?? child.GameObject.AddComponent<T>();

    public static void SetActiveRecursivelyL(this GameObject go, bool active) => go.SetActive(active);
}
