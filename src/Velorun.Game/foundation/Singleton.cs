using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>
/// Base of a manager that exists once: <see cref="Instance"/> finds it in the scene or creates it. Once an instance
/// of T has been destroyed the type stays closed and <see cref="Instance"/> returns null with a warning, so
/// components running during teardown do not resurrect a manager. The closed state lasts while the scene it was
/// closed in is the active one: loading another scene (the car park and back) opens the type again. It belongs to
/// one host run.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    public const string DestroyedWarning =
        "[Singleton] Instance '{0}' already destroyed on application quit.Won't create again- returning null.";

    private static readonly object _lock = new();
    private static T? _instance;
    private static bool applicationIsQuitting;
    private static GameHost? owner;
    private static Scene? closedIn;

    /// <summary>The one instance; null once an instance of T has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                // A new host is a new run of the application: the previous run's instance and closed state go.
                if (owner != GameHost.Current)
                {
                    owner = GameHost.Current;
                    _instance = null;
                    applicationIsQuitting = false;
                }
                if (applicationIsQuitting && closedIn != owner?.Scenes.ActiveScene)
                {
                    applicationIsQuitting = false;
                }
                if (applicationIsQuitting)
                {
                    Log.Warning(string.Format(DestroyedWarning, typeof(T)));
                    return null;
                }
                if (!_instance.IsAlive())
                {
                    _instance = FindInstance();
                }
                return _instance;
            }
        }
    }

    private static T FindInstance()
    {
        // With several active instances the first one found serves; one is created only when there is none.
        var found = FindObjectOfType<T>();
        if (found is not null)
        {
            return found;
        }
        var go = new GameObject("(singleton) " + typeof(T).Name);
        return go.AddComponent<T>();
    }

    /// <summary>Closes the type for the rest of the run. Deriving classes that override this must call it.</summary>
    protected override void OnDestroy()
    {
        lock (_lock)
        {
            if (owner == GameHost.Current)
            {
                applicationIsQuitting = true;
                closedIn = owner?.Scenes.ActiveScene;
                _instance = null;
            }
        }
    }
}
