using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Ending;

/// <summary>
/// The end screen's line after a lost boss attempt: the damage this attempt did and how worn the
/// level is in all ("damage 12   worn 40 of 100"), since the big number alone reads as a score.
/// Nothing after an arcade run.
/// </summary>
public sealed class WearText : FadingLabel
{
    int shownLevel = -1;
    float shownDamage = float.NaN, shownTotal = float.NaN;

    protected override bool Shown(GameSystem gs) => gs.state == GameSystem.State.Ending;

    protected override void Refresh(GameSystem gs, Label text)
    {
        bool boss = gs.lastGameState == GameSystem.State.MemoryLevel;
        int level = boss ? gs.memoryLevelIndex : 0;
        float damage = boss ? gs.score : 0f, total = boss ? gs.GetMemoryLevelTotalDamage(level) : 0f;
        // the text is re-made only when what it shows changes
        if (level == shownLevel && damage.Equals(shownDamage) && total.Equals(shownTotal)) return;
        shownLevel = level;
        shownDamage = damage;
        shownTotal = total;
        if (!boss) { text.SetChars(default); return; }
        Span<char> s = stackalloc char[WearWords.MaxChars];
        text.SetChars(s[..WearWords.WriteEnding(damage, total, gs.maxBossHealth, level, s)]);
    }
}
