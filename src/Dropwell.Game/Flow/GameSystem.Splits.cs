using Dropwell.Engine.Prefs;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Flow;

// A boss level's splits: the game time at which the boss's health passed three quarters, a half, a
// quarter and nothing. A finish that sets the level's fastest keeps its four beside it in the
// records, and the next attempts are measured against them.
public sealed partial class GameSystem
{
    public const int SplitCount = 4;

    /// <summary>The health, in percent of the boss's full health, split <paramref name="i"/> is taken at: 75, 50, 25, 0.</summary>
    public static int SplitPercent(int i) => 75 - 25 * i;

    // per split, its key for each level: "MemorySplit75Level3" and so on, made once on first use (the
    // records' rules read them while the class's fields of another file may not be set yet): a class
    // of their own is set up when it is first read, and never changes after
    static string[][] SplitKeys => SplitKeyTable.Keys;

    static class SplitKeyTable
    {
        public static readonly string[][] Keys = MakeSplitKeys();
    }

    static string[][] MakeSplitKeys()
    {
        var keys = new string[SplitCount][];
        for (int i = 0; i < SplitCount; i++) keys[i] = LevelKeys("MemorySplit" + SplitPercent(i) + "Level");
        return keys;
    }

    readonly float[] splits = new float[SplitCount];
    // the fastest finish's splits as they stood when this attempt began (NaN: none kept)
    readonly float[] bestSplits = { float.NaN, float.NaN, float.NaN, float.NaN };
    int splitsPassed;

    /// <summary>How many of this attempt's splits have been passed (0 to 4).</summary>
    public int SplitsPassed => splitsPassed;

    /// <summary>The game time this attempt passed split <paramref name="i"/> at (valid below <see cref="SplitsPassed"/>).</summary>
    public float Split(int i) => splits[i];

    /// <summary>The game time the fastest finish raced in this attempt passed split <paramref name="i"/> at, or NaN when it has none.</summary>
    public float BestSplit(int i) => bestSplits[i];

    /// <summary>
    /// The split keys' rules: each goes with its level's fastest finish. A records file from before the
    /// splits has none of them, and its finishes simply show no gaps.
    /// </summary>
    static IEnumerable<KeyRule> SplitKeyRules()
    {
        for (int i = 0; i < SplitCount; i++)
            for (int l = 0; l < SplitKeys[i].Length; l++)
                yield return new KeyRule(SplitKeys[i][l], MergeRule.Follows, 0f, LowestAllowed: false, Leader: "MemoryFastestFinish" + l);
    }

    /// <summary>A boss level starts: no split passed, the best's read from the records (a lookup, no disk).</summary>
    void StartSplits()
    {
        splitsPassed = 0;
        int l = memoryLevelIndex;
        float best = GetMemoryFastestFinish(l);
        bool kept = l >= 1 && l <= ProgressRules.MemoryLevelCount && best > 0f && best < NoFinishAbove;
        for (int i = 0; i < SplitCount; i++)
        {
            float v = kept && Store.HasKey(SplitKeys[i][l]) ? Store.GetFloat(SplitKeys[i][l], float.NaN) : float.NaN;
            // a split later than its own finish is not one a run made
            bestSplits[i] = v > 0f && v <= best ? v : float.NaN;
        }
    }

    /// <summary>Notes every split the boss's health has just passed (a hard hit may pass two at once).</summary>
    void PassSplits()
    {
        while (splitsPassed < SplitCount && bossHealth <= maxBossHealth * SplitPercent(splitsPassed) / 100f)
            splits[splitsPassed++] = gameTime;
    }

    /// <summary>The finish just stored as the level's fastest keeps its splits beside it.</summary>
    void StoreSplits(int l)
    {
        if (l < 1 || l > ProgressRules.MemoryLevelCount) return;
        for (int i = 0; i < SplitCount; i++)
        {
            if (i < splitsPassed) Store.SetFloat(SplitKeys[i][l], splits[i]);
            else Store.DeleteKey(SplitKeys[i][l]);
        }
    }
}
