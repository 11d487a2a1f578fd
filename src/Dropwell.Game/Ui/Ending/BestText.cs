using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Records;

namespace Dropwell.Game.Ui.Ending;

/// <summary>
/// The end screen's reminder of what the run was measured against: "best 1234" after an arcade run
/// (the level's high score, this run included), "fastest 63.12" after a boss level that has been
/// finished before; nothing after a boss level that never has. A best set at a game speed below
/// 100 % carries its mark: "best 1234 at 70 %".
/// </summary>
public sealed class BestText : FadingLabel
{
    GameSystem.State shownLevel = GameSystem.State.None;
    float shownValue = float.NaN;
    int shownSpeed;

    protected override bool Shown(GameSystem gs) => gs.state == GameSystem.State.Ending;

    protected override void Refresh(GameSystem gs, Label text)
    {
        var level = gs.lastGameState;
        float v = level switch
        {
            GameSystem.State.EasyLevel => gs.GetEasyHighScore(),
            GameSystem.State.HardLevel => gs.GetHardHighScore(),
            GameSystem.State.MemoryLevel => gs.GetMemoryFastestFinish(gs.memoryLevelIndex),
            _ => 0f,
        };
        int speed = gs.GetRecordSpeed(level, gs.memoryLevelIndex);
        // the text is re-made only when what it shows changes
        if (level == shownLevel && v.Equals(shownValue) && speed == shownSpeed) return;
        shownLevel = level;
        shownValue = v;
        shownSpeed = speed;
        Show(text, level, v, speed);
    }

    public static void Show(Label text, GameSystem.State level, float v, int speed = GameSettings.FullSpeed)
    {
        // room for the head, any number a format writes (a records file can hold any float) and the speed's mark
        Span<char> s = stackalloc char[8 + Formats.MaxChars + 1 + SpeedMarkText.MaxChars];
        ReadOnlySpan<char> head = level == GameSystem.State.MemoryLevel ? "fastest " : "best ";
        // a time that is not above 0 was never run (only a file edited by hand holds one)
        bool none = level == GameSystem.State.MemoryLevel ? !(v < GameSystem.NoFinishAbove && v > 0f) : !(v > 0f);
        if (none || level == GameSystem.State.None)
        {
            text.SetChars(default);
            return;
        }
        head.CopyTo(s);
        // the line is short: a score too long for it is written with its power of ten
        int n = head.Length + (level == GameSystem.State.MemoryLevel ? Formats.WriteTwoDecimals(v, s[head.Length..]) : Formats.WriteShortWhole(v, s[head.Length..]));
        if (speed < GameSettings.FullSpeed)
        {
            s[n++] = ' ';
            n += SpeedMarkText.Write(speed, s[n..]);
        }
        text.SetChars(s[..n]);
    }
}
