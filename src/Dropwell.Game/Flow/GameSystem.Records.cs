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

    // Beside each best, the game speed (percent) of the run that set it; a best set at full speed has
    // none (a records file from before game speeds has none either), and reads as 100.
    const string EasySpeedKey = "EasyHighScoreSpeed", HardSpeedKey = "HardHighScoreSpeed", FastestFinishSpeedPrefix = "MemoryFastestFinishSpeed";
    static readonly string[] FastestFinishSpeedKeys = LevelKeys(FastestFinishSpeedPrefix);

    static string[] LevelKeys(string prefix)
    {
        var keys = new string[9];
        for (int l = 0; l < keys.Length; l++) keys[l] = prefix + l;
        return keys;
    }

    /// <summary>
    /// What the records file's keys can hold, and how each merges with what another game on the same
    /// data folder saved meanwhile: the larger high score, the smaller fastest finish, an unlock set by
    /// either, and each game's damage added to a level's total. A value no run can make (a score below
    /// 0, a finish in no time) reads as not stored.
    /// </summary>
    public static PreferenceRules RecordRules { get; } = new(RecordKeyRules());

    static IEnumerable<KeyRule> RecordKeyRules()
    {
        yield return new KeyRule("EasyHighScore", MergeRule.Larger, 0f);
        yield return new KeyRule("HardHighScore", MergeRule.Larger, 0f);
        // a best's speed goes with the best: the game whose best is kept keeps its speed
        yield return new KeyRule(EasySpeedKey, MergeRule.Follows, Leader: "EasyHighScore");
        yield return new KeyRule(HardSpeedKey, MergeRule.Follows, Leader: "HardHighScore");
        for (int l = 0; l < FastestFinishKeys.Length; l++)
        {
            yield return new KeyRule(FastestFinishKeys[l], MergeRule.Smaller, 0f, LowestAllowed: false);
            yield return new KeyRule(FastestFinishSpeedKeys[l], MergeRule.Follows, Leader: FastestFinishKeys[l]);
            yield return new KeyRule(TotalDamageKeys[l], MergeRule.Added, 0f);
        }
        foreach (var r in SplitKeyRules()) yield return r;
        yield return new KeyRule("HardUnlocked", MergeRule.Kept);
        yield return new KeyRule("MemoryUnlocked", MergeRule.Kept);
    }

    /// <summary>
    /// The best a level's records hold (the high score, or a memory level's fastest finish), as the
    /// replays are matched by: null when there is none.
    /// </summary>
    public static float? StoredBest(IReadOnlyDictionary<string, float> records, State level, int memoryLevel)
    {
        switch (level)
        {
            case State.EasyLevel: return records.TryGetValue("EasyHighScore", out var e) && e > 0f ? e : null;
            case State.HardLevel: return records.TryGetValue("HardHighScore", out var h) && h > 0f ? h : null;
            case State.MemoryLevel when memoryLevel >= 1 && memoryLevel <= 7:
                return records.TryGetValue(FastestFinishKeys[memoryLevel], out var f) && f > 0f && f < NoFinishAbove ? f : null;
            default: return null;
        }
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

    /// <summary>
    /// The game speed (percent) the level's best was set at: 100 for a best at full speed, for no
    /// best (whatever the file holds beside it), and for a stored speed no player can choose.
    /// </summary>
    public int GetRecordSpeed(State level, int memoryLevel)
    {
        (string? key, bool best) = level switch
        {
            State.EasyLevel => (EasySpeedKey, GetEasyHighScore() > 0f),
            State.HardLevel => (HardSpeedKey, GetHardHighScore() > 0f),
            State.MemoryLevel when memoryLevel >= 1 && memoryLevel <= ProgressRules.MemoryLevelCount =>
                (FastestFinishSpeedKeys[memoryLevel], GetMemoryFastestFinish(memoryLevel) is var f && f > 0f && f < NoFinishAbove),
            _ => (null, false),
        };
        return key != null && best ? GameSettings.ValidSpeed(Store.GetInt(key, GameSettings.FullSpeed)) : GameSettings.FullSpeed;
    }

    /// <summary>Notes beside a best just stored the speed of the run that set it (nothing at full speed).</summary>
    void SetRecordSpeed(string key)
    {
        if (runSpeed == GameSettings.FullSpeed) Store.DeleteKey(key);
        else Store.SetInt(key, runSpeed);
    }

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
