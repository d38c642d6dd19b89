namespace Velorun.Engine;

/// <summary>Assets loaded by name. Content registers a factory per name; the first load builds and caches it.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);

    public static void Register(string name, Func<object> factory)
    {
        Factories[name] = factory;
        Loaded.Remove(name);
    }

    public static bool IsRegistered(string name) => Factories.ContainsKey(name);

    /// <summary>The asset of that name and type, or null (with an error logged) when there is none.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (!Loaded.TryGetValue(name, out var asset))
        {
            if (!Factories.TryGetValue(name, out var factory))
            {
                Log.Error("Resources.Load: no asset named '" + name + "'.");
                return null;
            }
            asset = factory();
            Loaded[name] = asset;
        }
        if (asset is T typed)
        {
            return typed;
        }
        Log.Error("Resources.Load: asset '" + name + "' is a " + asset.GetType().Name + ", not a " + typeof(T).Name + ".");
        return null;
    }
}
