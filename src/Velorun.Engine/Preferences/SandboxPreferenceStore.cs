using System.Diagnostics.CodeAnalysis;

namespace Velorun.Engine;

/// <summary>
/// Reads through to another store and keeps every change to itself: a run that must leave the player's
/// preferences exactly as they were (a demonstration) sees its own writes, and <see cref="Save"/> writes nothing.
/// </summary>
public sealed class SandboxPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore changes = new();
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private bool allDeleted;

    public SandboxPreferenceStore(IPreferenceStore underlying)
    {
        ArgumentNullException.ThrowIfNull(underlying);
        Underlying = underlying;
    }

    /// <summary>The store read through, never written.</summary>
    public IPreferenceStore Underlying { get; }

    public bool TryGetInt(string key, out int value)
    {
        if (changes.HasKey(key))
        {
            return changes.TryGetInt(key, out value);
        }
        value = 0;
        return Visible(key) && Underlying.TryGetInt(key, out value);
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (changes.HasKey(key))
        {
            return changes.TryGetFloat(key, out value);
        }
        value = 0f;
        return Visible(key) && Underlying.TryGetFloat(key, out value);
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        if (changes.HasKey(key))
        {
            return changes.TryGetString(key, out value);
        }
        value = null;
        return Visible(key) && Underlying.TryGetString(key, out value);
    }

    public void SetInt(string key, int value) => changes.SetInt(key, value);

    public void SetFloat(string key, float value) => changes.SetFloat(key, value);

    public void SetString(string key, string value) => changes.SetString(key, value);

    public bool HasKey(string key) => changes.HasKey(key) || (Visible(key) && Underlying.HasKey(key));

    public void DeleteKey(string key)
    {
        changes.DeleteKey(key);
        deleted.Add(key);
    }

    public void DeleteAll()
    {
        changes.DeleteAll();
        allDeleted = true;
    }

    /// <summary>Nothing reaches lasting storage.</summary>
    public void Save()
    {
    }

    private bool Visible(string key) => !allDeleted && !deleted.Contains(key);
}
