using Velorun.Engine;

namespace Velorun.Foundation;

/// <summary>
/// Scene objects with free flags. A free object is searched from a random entry so that consecutive requests do
/// not always hand out the same one.
/// </summary>
public sealed class Pool
{
    public readonly List<PoolObject> pool;

    public Pool(int poolDim) => pool = new List<PoolObject>(poolDim);

    /// <summary>Adds a free entry for <paramref name="go"/>.</summary>
    public void AddObject(GameObject go) => pool.Add(new PoolObject(go));

    /// <summary>A free object, now marked used; null when none is free.</summary>
    public GameObject? GetFreeObject()
    {
        var n = pool.Count;
        if (n == 0)
        {
            return null;
        }
        var index = GameRandom.Range(0, n);
        for (var visited = 0; visited < n; visited++)
        {
            var entry = pool[index];
            if (entry.isFree)
            {
                entry.isFree = false;
                return entry.gameObject;
            }
            index = index + 1 == n ? 0 : index + 1;
        }
        return null;
    }

    /// <summary>Moves the object to the scene root and marks its entry free.</summary>
    public void SetFreeObject(GameObject freedObject) => Mark(freedObject, true);

    /// <summary>Moves the object to the scene root and marks its entry used.</summary>
    public void SetUsedObject(GameObject freedObject) => Mark(freedObject, false);

    private void Mark(GameObject go, bool free)
    {
        go.Transform.SetParent(null);
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i].gameObject == go)
            {
                pool[i].isFree = free;
                return;
            }
        }
    }
}
