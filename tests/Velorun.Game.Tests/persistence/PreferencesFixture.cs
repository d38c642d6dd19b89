/*
 * Isolates tests that touch the static PlayerPrefs and Log. The constructor installs an empty
 * memory store and a capturing sink, and Dispose takes the sink off and puts in another empty
 * store. A test that needs to watch or block writes passes a RecordingStore to PlayerPrefs.Use,
 * after which Store no longer refers to the store in use.
 */
using System.Diagnostics.CodeAnalysis;
using Velorun.Engine;

namespace Velorun.Game.Tests.Persistence;

/// <summary>A fresh in-memory preference store and a captured log for each test.</summary>
public class PreferencesFixture : IDisposable
{
    public PreferencesFixture()
    {
        Store = PlayerPrefs.UseMemory();
        Log.AddSink(LogLines);
    }

    public MemoryPreferenceStore Store { get; }

    public CapturingLogSink LogLines { get; } = new();

    /// <summary>
    /// An override must call this base method, or the sink stays attached and goes on collecting
    /// lines from later tests.
    /// </summary>
    public virtual void Dispose()
    {
        Log.RemoveSink(LogLines);
        PlayerPrefs.UseMemory();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A store that counts its saves and the keys written, and refuses writes while <see cref="Refuse"/> is set,
    /// as a full store would.
    /// </summary>
    public sealed class RecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        public bool Refuse;
        public int Saves;
        /// <summary>
        /// Keys appear in write order and repeat when written again; tests may clear the list
        /// between steps.
        /// </summary>
        public readonly List<string> Written = new();

        public bool TryGetInt(string key, out int value) => inner.TryGetInt(key, out value);

        public bool TryGetFloat(string key, out float value) => inner.TryGetFloat(key, out value);

        public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => inner.TryGetString(key, out value);

        public void SetInt(string key, int value) => Write(key, () => inner.SetInt(key, value));

        public void SetFloat(string key, float value) => Write(key, () => inner.SetFloat(key, value));

        public void SetString(string key, string value) => Write(key, () => inner.SetString(key, value));

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        /// <summary>
        /// Only counts; the values already sit in the inner memory store.
        /// </summary>
        public void Save() => Saves++;

        private void Write(string key, Action set)
        {
            if (Refuse)
            {
                // Thrown before the inner store is touched, so a refused write leaves the old
                // value in place and adds no key to Written.
                throw new PlayerPrefsException("full");
            }
            set();
            Written.Add(key);
        }
    }
}
