using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// How the screens tell of a boss level's wear: the damage its attempts have done in all, which opens
/// the next level once it reaches the boss's whole health. Written into a span, so nothing is made per frame.
/// </summary>
public static class WearWords
{
    /// <summary>Room enough for any line below.</summary>
    public const int MaxChars = 64;

    /// <summary>The worn number: rounded as the damage is (the end screen's big number too), but never the whole
    /// health before the level is worn down.</summary>
    static float Worn(float total, float max) => MathF.Max(0f, MathF.Min(Formats.WholeValue(total), max - 1f));

    /// <summary>
    /// The end screen's line after a lost attempt: "damage 12   worn 40 of 100", or once the level is worn
    /// down "damage 12   worn down, level 3 open" ("worn down" alone after the last level).
    /// </summary>
    public static int WriteEnding(float damage, float total, float max, int level, Span<char> into)
    {
        int n = Put("damage ", into, 0);
        n += Formats.WriteWhole(damage, into[n..]);
        n = Put("   worn ", into, n);
        if (total >= max)
        {
            n = Put("down", into, n);
            if (level >= 1 && level < ProgressRules.MemoryLevelCount)
            {
                n = Put(", level ", into, n);
                n += Formats.WriteWhole(level + 1, into[n..]);
                n = Put(" open", into, n);
            }
            return n;
        }
        n += Formats.WriteWhole(Worn(total, max), into[n..]);
        n = Put(" of ", into, n);
        n += Formats.WriteWhole(max, into[n..]);
        return n;
    }

    /// <summary>The memory screen's word under a level never beaten: "worn 40", "worn down", or nothing before any damage;
    /// <paramref name="gap"/> goes between the word and what follows (a line break with large text).</summary>
    public static int WriteLevel(float total, float max, Span<char> into, char gap = ' ')
    {
        if (!(total > 0f)) return 0;
        int n = Put("worn", into, 0);
        into[n++] = gap;
        if (total >= max) return Put("down", into, n);
        n += Formats.WriteWhole(Worn(total, max), into[n..]);
        return n;
    }

    static int Put(ReadOnlySpan<char> s, Span<char> into, int at)
    {
        s.CopyTo(into[at..]);
        return at + s.Length;
    }
}
