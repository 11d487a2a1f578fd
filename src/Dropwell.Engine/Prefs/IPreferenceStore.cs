namespace Dropwell.Engine.Prefs;

/// <summary>
/// Key-value store of integers and floats that survives restarts. Each key keeps its kind:
/// an int stays an int, a float stays a float. Reading a missing key (or a key of the other kind)
/// gives the default. Nothing here throws into the game.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to durable storage (no-op for memory stores).</summary>
    void Save();
}
