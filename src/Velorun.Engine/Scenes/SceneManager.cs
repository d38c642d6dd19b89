namespace Velorun.Engine;

/// <summary>
/// Scenes registered by name and build index, built by code. Loading a scene replaces the loaded one; objects
/// marked with DontDestroyOnLoad survive. While a scene is being built its objects stay dormant, so every field is
/// set before the first Awake. An asynchronous load builds its scene while the loaded one runs on, and swaps the two
/// when activation is allowed.
/// </summary>
public sealed class SceneManager
{
    private readonly record struct Entry(string Name, int BuildIndex, Action<Scene> Build);

    private readonly List<Entry> registry = new();
    private readonly Scene persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private Scene? active;
    private PendingLoad? pending;

    private sealed class PendingLoad
    {
        public required Entry Entry;
        public required AsyncOperation Operation;
        public int FramesWaited;
        public Scene? Built;
    }

    /// <summary>Registers a scene; the builder creates its objects.</summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        registry.RemoveAll(e => e.Name == name || e.BuildIndex == buildIndex);
        registry.Add(new Entry(name, buildIndex, build));
    }

    /// <summary>The active scene; an empty scene before any load.</summary>
    public Scene ActiveScene => active ??= new Scene("", -1) { IsLoaded = true };

    public string ActiveSceneName => ActiveScene.Name;

    public void LoadScene(string name) => Load(Lookup(e => e.Name == name, name));

    public void LoadScene(int buildIndex) => Load(Lookup(e => e.BuildIndex == buildIndex, "#" + buildIndex));

    /// <summary>
    /// Loads on a later frame; progress rises to 0.9 once the scene is built (dormant, beside the loaded one) and 1
    /// when it has replaced the loaded one, which happens as soon as <see cref="AsyncOperation.AllowSceneActivation"/>.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name) => Queue(Lookup(e => e.Name == name, name));

    public AsyncOperation LoadSceneAsync(int buildIndex) => Queue(Lookup(e => e.BuildIndex == buildIndex, "#" + buildIndex));

    private Entry Lookup(Predicate<Entry> match, string what)
    {
        var i = registry.FindIndex(match);
        if (i < 0)
        {
            throw new ArgumentException("Scene '" + what + "' is not registered.");
        }
        return registry[i];
    }

    private AsyncOperation Queue(Entry entry)
    {
        DropPending();
        var op = new AsyncOperation();
        pending = new PendingLoad { Entry = entry, Operation = op };
        return op;
    }

    // A later load wins over one still waiting: what it built goes unwoken.
    private void DropPending()
    {
        if (pending?.Built is { } built)
        {
            DestroyRoots(built);
        }
        pending = null;
    }

    /// <summary>Advances an asynchronous load; called by the host once a frame.</summary>
    internal void Tick()
    {
        if (pending is null)
        {
            return;
        }
        var p = pending;
        p.FramesWaited++;
        if (p.FramesWaited == 1)
        {
            p.Operation.Progress = 0.45f;
            return;
        }
        if (p.Built is null)
        {
            // Built as the active scene, so whatever the builders create or look up belongs to it; the loaded
            // scene stays the active one until the swap.
            var loaded = active;
            p.Built = Build(p.Entry);
            active = loaded;
            p.Operation.Progress = 0.9f;
            return;
        }
        if (!p.Operation.AllowSceneActivation)
        {
            return;
        }
        pending = null;
        Activate(p.Built);
        p.Operation.Complete();
    }

    private void Load(Entry entry)
    {
        DropPending();
        if (active is not null)
        {
            DestroyRoots(active);
        }
        Activate(Build(entry));
    }

    private Scene Build(Entry entry)
    {
        var scene = new Scene(entry.Name, entry.BuildIndex);
        active = scene;
        entry.Build(scene);
        return scene;
    }

    private static void DestroyRoots(Scene scene)
    {
        scene.IsLoaded = false;
        for (var i = scene.RootObjects.Count - 1; i >= 0; i--)
        {
            scene.RootObjects[i].DestroyNowInternal();
        }
    }

    private void Activate(Scene scene)
    {
        if (active is not null && active != scene)
        {
            DestroyRoots(active);
        }
        active = scene;
        scene.IsLoaded = true;
        // Wake the scene's objects only now that every field is set.
        var roots = new List<GameObject>(scene.RootObjects);
        foreach (var root in roots)
        {
            root.RefreshActive();
        }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Raised after a scene is built and awake.</summary>
    public event Action<Scene>? SceneLoaded;

    internal void MarkPersistent(GameObject root)
    {
        if (root.Scene == persistent || root.Transform.Parent is not null)
        {
            return;
        }
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(persistent);
        persistent.AddRoot(root);
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        if (active is not null)
        {
            yield return active;
        }
        yield return persistent;
    }

    internal GameObject? Find(string name)
    {
        var slash = name.IndexOf('/');
        var first = slash < 0 ? name : name[..slash];
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                if (slash >= 0)
                {
                    if (root.Name == first && root.ActiveInHierarchy)
                    {
                        var t = root.Transform.Find(name[(slash + 1)..]);
                        if (t is not null && t.GameObject.ActiveInHierarchy)
                        {
                            return t.GameObject;
                        }
                    }
                    continue;
                }
                var found = FirstActive(root, name, static (go, n) => go.Name == n);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    // Depth first among active objects, stopping at the first match; the matches passed in are static, so no closure.
    private static GameObject? FirstActive(GameObject go, string key, Func<GameObject, string, bool> matches)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }
        if (matches(go, key))
        {
            return go;
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FirstActive(t.GetChild(i).GameObject, key, matches);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    // The first that FindAllWithTag would list, found without a list: a pooled object looks its player up this way mid-race.
    internal GameObject? FindWithTag(string tag) =>
        (active is null ? null : FirstTagged(active, tag)) ?? FirstTagged(persistent, tag);

    private static GameObject? FirstTagged(Scene scene, string tag)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FirstActive(roots[i], tag, static (go, t) => go.CompareTag(t));
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                CollectTagged(root, tag, results);
            }
        }
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        if (go.CompareTag(tag))
        {
            results.Add(go);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectTagged(t.GetChild(i).GameObject, tag, results);
        }
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.Count > 0 ? list[0] : null;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : Component
    {
        foreach (var scene in LoadedScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
        if (!includeInactive)
        {
            results.RemoveAll(c => !c.GameObject.ActiveInHierarchy);
        }
    }
}
