namespace Dropwell.Game.Shared;

/// <summary>
/// How a player's progress is measured: what the records count, what opens the next mode, and how
/// many memory levels there are. The game controller applies these rules and the screens say them.
/// </summary>
public static class ProgressRules
{
    /// <summary>The first easy runs show their help lines until an easy run scores this much.</summary>
    public const float HelpBelow = 150f;

    /// <summary>An arcade best of this or more is announced as a new record: below it, a best is only a warm-up.</summary>
    public const float RecordFrom = 500f;

    /// <summary>An easy run of this score opens the hard level, and a hard run of it the memory mode.</summary>
    public const float UnlockAt = 1500f;

    /// <summary>The memory mode's boss levels, numbered from 1.</summary>
    public const int MemoryLevelCount = 7;
}
