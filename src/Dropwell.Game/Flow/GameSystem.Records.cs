using Dropwell.Engine.Prefs;

namespace Dropwell.Game.Flow;

// The records kept between runs. All reads and writes of the preference store go through here.
public sealed partial class GameSystem
{
    public const float NoFinish = 99999f;

    IPreferenceStore Store => Scene.Prefs;

    // The menus read these every frame: the keys of the seven levels are made once, not per call.
    static readonly string[] FastestFinishKeys = LevelKeys("MemoryFastestFinish");
    static readonly string[] TotalDamageKeys = LevelKeys("MemoryLevelTotalDamage");

    static string[] LevelKeys(string prefix)
    {
        var keys = new string[9];
        for (int l = 0; l < keys.Length; l++) keys[l] = prefix + l;
        return keys;
    }

    static string Key(string[] cache, string prefix, int l) =>
        (uint)l < (uint)cache.Length ? cache[l] : prefix + l;

    public float GetEasyHighScore() => Store.GetFloat("EasyHighScore", 0f);
    public void SetEasyHighScore(float s) => Store.SetFloat("EasyHighScore", s);
    public float GetHardHighScore() => Store.GetFloat("HardHighScore", 0f);
    public void SetHardHighScore(float s) => Store.SetFloat("HardHighScore", s);

    public float GetMemoryFastestFinish(int l)
    {
        if (l < 1 || l > 7) return NoFinish;
        string key = FastestFinishKeys[l];
        return Store.HasKey(key) ? Store.GetFloat(key, NoFinish) : NoFinish;
    }

    public void SetMemoryFastestFinish(int l, float s) => Store.SetFloat(Key(FastestFinishKeys, "MemoryFastestFinish", l), s);

    public bool GetHardUnlocked() => Store.HasKey("HardUnlocked");
    public bool GetMemoryUnlocked() => Store.HasKey("MemoryUnlocked");
    public void UnlockHard() => Store.SetInt("HardUnlocked", 1);
    public void UnlockMemory() => Store.SetInt("MemoryUnlocked", 1);

    public void AddMemoryLevelTotalDamage(int l, float damage)
    {
        string key = Key(TotalDamageKeys, "MemoryLevelTotalDamage", l);
        if (!Store.HasKey(key)) Store.SetFloat(key, 0f);
        Store.SetFloat(key, Store.GetFloat(key, 0f) + damage);
    }

    public float GetMemoryLevelTotalDamage(int l) => Store.GetFloat(Key(TotalDamageKeys, "MemoryLevelTotalDamage", l), 0f);

    public bool MemoryLevelUnlocked(int l)
    {
        if (l == 1) return true;
        if (GetMemoryLevelTotalDamage(l - 1) >= maxBossHealth) return true;
        return GetMemoryFastestFinish(l - 1) < 9999f;
    }

    /// <summary>Writes the records to durable storage: once when a level ends, never per frame.</summary>
    void SaveRecords() => Store.Save();
}
