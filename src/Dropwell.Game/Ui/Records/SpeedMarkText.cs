using Dropwell.Engine.Drawing;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Records;

/// <summary>
/// The small mark beside a best that was set at a game speed below 100 % ("at 70 %"); empty for a
/// best set at full speed, or none. With <see cref="ofRun"/> it marks the run just played instead
/// (the boss-beaten screen's time).
/// </summary>
public sealed class SpeedMarkText : FadingLabel
{
    public GameSystem.State curState = GameSystem.State.ArcadeHighScores;
    /// <summary>The level whose best this marks (EasyLevel, HardLevel, or MemoryLevel with <see cref="memoryLevel"/>).</summary>
    public GameSystem.State level = GameSystem.State.EasyLevel;
    public int memoryLevel;
    public bool ofRun;
    int shown = -1;

    protected override bool Shown(GameSystem gs) => gs.state == curState;

    protected override void Refresh(GameSystem gs, Label text)
    {
        int speed = ofRun ? gs.RunSpeed : gs.GetRecordSpeed(level, memoryLevel);
        if (speed == shown) return;
        shown = speed;
        Span<char> s = stackalloc char[MaxChars];
        text.SetChars(s[..Write(speed, s)]);
    }

    /// <summary>Room for the longest mark, its leading space included.</summary>
    public const int MaxChars = 12;

    /// <summary>Writes the mark of a speed, "at 70 %", or nothing at full speed; returns its length.</summary>
    public static int Write(int percent, Span<char> into)
    {
        if (percent >= GameSettings.FullSpeed) return 0;
        "at ".CopyTo(into);
        percent.TryFormat(into[3..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        " %".CopyTo(into[(3 + n)..]);
        return 3 + n + 2;
    }
}
