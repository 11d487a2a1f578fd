using Dropwell.Engine.Prefs;

namespace Dropwell.Desktop.Replays;

/// <summary>
/// Reads through to another store and keeps every change in memory: a replay sees the player's
/// settings and may change them as the recorded run did, without saving anything over them.
/// </summary>
public sealed class OverlayPreferenceStore(IPreferenceStore under) : IPreferenceStore
{
    readonly MemoryPreferenceStore over = new();
    readonly HashSet<string> deleted = new(StringComparer.Ordinal);

    public bool HasKey(string key) => over.HasKey(key) || (!deleted.Contains(key) && under.HasKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        over.HasKey(key) ? over.GetInt(key, defaultValue) : deleted.Contains(key) ? defaultValue : under.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) =>
        over.HasKey(key) ? over.GetFloat(key, defaultValue) : deleted.Contains(key) ? defaultValue : under.GetFloat(key, defaultValue);

    public void SetInt(string key, int value) => over.SetInt(key, value);
    public void SetFloat(string key, float value) => over.SetFloat(key, value);

    public void DeleteKey(string key)
    {
        over.DeleteKey(key);
        deleted.Add(key);
    }

    public void Save() { }
}
