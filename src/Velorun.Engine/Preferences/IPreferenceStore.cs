using System.Diagnostics.CodeAnalysis;

namespace Velorun.Engine;

/// <summary>
/// Where <see cref="PlayerPrefs"/> keeps its values: integers, floats and strings by key. A key holds one kind of
/// value at a time; reading it as another kind finds nothing. Stores are used from the main thread.
/// </summary>
public interface IPreferenceStore
{
    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetString(string key, [NotNullWhen(true)] out string? value);

    /// <exception cref="PlayerPrefsException">The store cannot take the value.</exception>
    void SetInt(string key, int value);

    /// <exception cref="PlayerPrefsException">The store cannot take the value.</exception>
    void SetFloat(string key, float value);

    /// <exception cref="PlayerPrefsException">The store cannot take the value.</exception>
    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the values to lasting storage; a store that has none does nothing.</summary>
    void Save();
}
