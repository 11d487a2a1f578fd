using System.Collections.Frozen;

namespace Dropwell.Engine.Prefs;

/// <summary>How a key's value in this game and the one on the disk (another game's, on the same folder) make the one that is kept.</summary>
public enum MergeRule
{
    /// <summary>This game's value, when it has one; the disk's otherwise.</summary>
    Latest,
    /// <summary>The larger of the two (a high score).</summary>
    Larger,
    /// <summary>The smaller of the two (a fastest finish).</summary>
    Smaller,
    /// <summary>The disk's value plus what this game has added since it last read or wrote the file (a total).</summary>
    Added,
    /// <summary>Set when either has it set, to the larger value (an unlock).</summary>
    Kept,
    /// <summary>
    /// Goes with another key, its leader (what a best was set with goes with the best): the value of
    /// whichever game's leader is kept, or none when that game has none.
    /// </summary>
    Follows,
}

/// <summary>
/// What a float stored under <paramref name="Key"/> can be, and how it merges. A value below
/// <paramref name="Lowest"/> (or equal to it, unless <paramref name="LowestAllowed"/>) is one no
/// play can make: read from a file, it counts as not stored. <paramref name="Leader"/> is the key a
/// <see cref="MergeRule.Follows"/> key goes with.
/// </summary>
public readonly record struct KeyRule(string Key, MergeRule Merge, float Lowest = float.NegativeInfinity, bool LowestAllowed = true, string? Leader = null)
{
    public bool Allows(float value) => value > Lowest || (LowestAllowed && value == Lowest);
}

/// <summary>
/// The keys of one file that the game knows: how each merges with the file on the disk when a save
/// finds that another game has written it, and which values it can hold. A key without a rule is
/// <see cref="MergeRule.Latest"/>, any finite value. Made once, never changed.
/// </summary>
public sealed class PreferenceRules
{
    readonly FrozenDictionary<string, KeyRule> rules;

    public PreferenceRules(IEnumerable<KeyRule> keys)
    {
        var d = new Dictionary<string, KeyRule>(StringComparer.Ordinal);
        foreach (var k in keys)
        {
            if (k.Merge == MergeRule.Follows && k.Leader == null) throw new ArgumentException("The key " + k.Key + " follows no key.", nameof(keys));
            d[k.Key] = k;
        }
        rules = d.ToFrozenDictionary(StringComparer.Ordinal);
        var followers = new List<KeyRule>();
        foreach (var r in d.Values)
            if (r.Merge == MergeRule.Follows) followers.Add(r);
        followers.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        Followers = followers;
    }

    /// <summary>The keys that go with another one (<see cref="MergeRule.Follows"/>), in the order of their names.</summary>
    public IReadOnlyList<KeyRule> Followers { get; }

    public MergeRule MergeOf(string key) => rules.TryGetValue(key, out var r) ? r.Merge : MergeRule.Latest;

    /// <summary>True when a float stored under <paramref name="key"/> may hold <paramref name="value"/>.</summary>
    public bool Allows(string key, float value) => float.IsFinite(value) && (!rules.TryGetValue(key, out var r) || r.Allows(value));

    /// <summary>
    /// The value to keep for a float: <paramref name="mine"/> is this game's, <paramref name="sinceLast"/>
    /// what it held when this game last read or wrote the file (for a total), <paramref name="disk"/> the file's.
    /// </summary>
    public float MergeFloat(string key, float mine, float sinceLast, float disk)
    {
        switch (MergeOf(key))
        {
            case MergeRule.Larger:
            case MergeRule.Kept:
                return MathF.Max(mine, disk);
            case MergeRule.Smaller:
                return MathF.Min(mine, disk);
            case MergeRule.Added:
                // with no other game in between, the disk holds what this one last wrote: keep its own value exactly
                if (disk.Equals(sinceLast)) return mine;
                float sum = (float)((double)disk + ((double)mine - sinceLast));
                return float.IsFinite(sum) ? sum : MathF.Max(mine, disk);
            default:
                return mine;
        }
    }

    /// <summary>The value to keep for an integer (see <see cref="MergeFloat"/>); totals are not kept in integers.</summary>
    public int MergeInt(string key, int mine, int disk) => MergeOf(key) switch
    {
        MergeRule.Larger or MergeRule.Kept => Math.Max(mine, disk),
        MergeRule.Smaller => Math.Min(mine, disk),
        _ => mine,
    };
}
