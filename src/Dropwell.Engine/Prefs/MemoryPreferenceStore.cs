namespace Dropwell.Engine.Prefs;

/// <summary>Preferences held in memory only (tests, and the fallback when no folder can be written).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // After SetFloat("a", 1.5f), SetInt("a", 2) makes GetFloat("a") return its default, not
        // 1.5.
        floats.Remove(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        ints.Remove(key);
        floats[key] = value;
    }

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
    }

    /// <summary>
    /// Counts every call, even when nothing changed since the last one.
    /// </summary>
    public void Save() => SaveCount++;

    /// <summary>Every entry, integers and floats, in the order of their keys (a copy of the store as it stands).</summary>
    public void CopyEntries(ICollection<KeyValuePair<string, int>> intsOut, ICollection<KeyValuePair<string, float>> floatsOut)
    {
        foreach (var key in ints.Keys.Order(StringComparer.Ordinal)) intsOut.Add(new(key, ints[key]));
        foreach (var key in floats.Keys.Order(StringComparer.Ordinal)) floatsOut.Add(new(key, floats[key]));
    }
}
