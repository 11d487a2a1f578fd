using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Memory;

/// <summary>
/// Under a memory level's button, while the level has never been beaten: how worn its boss is from
/// the attempts lost so far ("worn 40"), so a player sees how near the next level is to opening.
/// With large text the word and the number take a line each, to keep inside the level's column.
/// </summary>
public sealed class LevelWearText : FadingLabel
{
    public int index;
    float shown = float.NaN;
    bool shownLarge;

    protected override bool Shown(GameSystem gs) =>
        gs.state == GameSystem.State.Memory && !(gs.GetMemoryFastestFinish(index) < GameSystem.NoFinishAbove);

    protected override void Refresh(GameSystem gs, Label text)
    {
        float total = gs.GetMemoryLevelTotalDamage(index);
        bool large = TextSizeKeeper.IsLarge(Scene);
        if (total.Equals(shown) && large == shownLarge) return;
        shown = total;
        shownLarge = large;
        Span<char> s = stackalloc char[WearWords.MaxChars];
        text.SetChars(s[..WearWords.WriteLevel(total, gs.maxBossHealth, s, large ? '\n' : ' ')]);
    }
}
