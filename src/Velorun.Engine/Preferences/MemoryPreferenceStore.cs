using System.Diagnostics.CodeAnalysis;

namespace Velorun.Engine;

/// <summary>Keeps preferences in memory only: the store of tests and the base of the file store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>Longest string value taken, in UTF-16 code units; longer ones would not fit a readable file.</summary>
    public const int MaxStringLength = 1 << 22;

    private Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public int Count => values.Count;

    /// <summary>True when values changed since the last save or load.</summary>
    public bool IsDirty { get; private protected set; }

    private protected Dictionary<string, PreferenceValue> Values => values;

    public bool TryGetInt(string key, out int value)
    {
        if (values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int)
        {
            value = v.Int;
            return true;
        }
        value = 0;
        return false;
    }

    public bool TryGetFloat(string key, out float value)
    {
        if (values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float)
        {
            value = v.Float;
            return true;
        }
        value = 0f;
        return false;
    }

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        if (values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String)
        {
            value = v.String!;
            return true;
        }
        value = null;
        return false;
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        if (value.Length > MaxStringLength)
        {
            throw new PlayerPrefsException("The value of " + key + " is longer than " + MaxStringLength + " characters.");
        }
        Put(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    public virtual void Save() => IsDirty = false;

    /// <summary>Takes a whole new set of values at once, as a load does.</summary>
    internal void ReplaceAll(Dictionary<string, PreferenceValue> loaded)
    {
        values = loaded;
        IsDirty = false;
    }

    private void Put(string key, PreferenceValue value)
    {
        if (!IsWellFormed(key))
        {
            throw new PlayerPrefsException("A preference key must be valid text: " + key.Length + " characters with a broken surrogate pair.");
        }
        values[key] = value;
        IsDirty = true;
    }

    /// <summary>True when every surrogate in the text is part of a pair, so it converts to UTF-8 and back.</summary>
    internal static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
