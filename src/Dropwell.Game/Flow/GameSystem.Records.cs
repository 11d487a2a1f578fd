using Dropwell.Engine.Prefs;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Flow;

// The records kept between runs. All reads and writes of the preference store go through here.
public sealed partial class GameSystem
{
    /// <summary>What a level never finished reads as.</summary>
    public const float NoFinish = 99999f;

    /// <summary>A stored finish above this means the level was never finished (the file may hold anything).</summary>
    public const float NoFinishAbove = 9999f;

    IPreferenceStore Store => Scene.Prefs;

    // The menus read these every frame: the keys of the levels are made once, not per call.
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
        if (l < 1 || l > ProgressRules.MemoryLevelCount) return NoFinish;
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
        return GetMemoryFastestFinish(l - 1) < NoFinishAbove;
    }

    /// <summary>Writes the records to durable storage: once when a level ends, never per frame.</summary>
    void SaveRecords() => Store.Save();
}
