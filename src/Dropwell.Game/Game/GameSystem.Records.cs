/*
 * Keeps scores, finish times, damage totals and unlock flags under string keys in the scene's
 * preference store. Per-level records append the level number to the key. The setters only change
 * the store's values, and SaveRecords then asks the store to save them.
 */
using Dropwell.Engine.Prefs;

namespace Dropwell.Game.Game;

// The records kept between runs. All reads and writes of the preference store go through here.
public sealed partial class GameSystem
{
    public const float NoFinish = 99999f;

    IPreferenceStore Store => Scene.Prefs;

    public float GetEasyHighScore() => Store.GetFloat("EasyHighScore", 0f);
    public void SetEasyHighScore(float s) => Store.SetFloat("EasyHighScore", s);
    public float GetHardHighScore() => Store.GetFloat("HardHighScore", 0f);
    public void SetHardHighScore(float s) => Store.SetFloat("HardHighScore", s);

    public float GetMemoryFastestFinish(int l)
    {
        // Only levels 1 to 7 have a finish time. For any other number the caller gets the "not
        // finished" value.
        if (l < 1 || l > 7) return NoFinish;
        string key = "MemoryFastestFinish" + l;
        return Store.HasKey(key) ? Store.GetFloat(key, NoFinish) : NoFinish;
    }

    public void SetMemoryFastestFinish(int l, float s) => Store.SetFloat("MemoryFastestFinish" + l, s);

    /// <summary>
    /// Having the key is what unlocks the mode. The stored value is never read, so writing 0 would
    /// unlock it too.
    /// </summary>
    public bool GetHardUnlocked() => Store.HasKey("HardUnlocked");
    public bool GetMemoryUnlocked() => Store.HasKey("MemoryUnlocked");
    public void UnlockHard() => Store.SetInt("HardUnlocked", 1);
    public void UnlockMemory() => Store.SetInt("MemoryUnlocked", 1);

    public void AddMemoryLevelTotalDamage(int l, float damage)
    {
        string key = "MemoryLevelTotalDamage" + l;
        if (!Store.HasKey(key)) Store.SetFloat(key, 0f);
        Store.SetFloat(key, Store.GetFloat(key, 0f) + damage);
    }

    public float GetMemoryLevelTotalDamage(int l) => Store.GetFloat("MemoryLevelTotalDamage" + l, 0f);

    public bool MemoryLevelUnlocked(int l)
    {
        if (l == 1) return true;
        if (GetMemoryLevelTotalDamage(l - 1) >= maxBossHealth) return true;
        // NoFinish (99999) fails this test, so an unfinished previous level keeps this one locked
        // unless its damage total sufficed.
        return GetMemoryFastestFinish(l - 1) < 9999f;
    }

    /// <summary>Writes the records to durable storage: once when a level ends, never per frame.</summary>
    void SaveRecords() => Store.Save();
}
