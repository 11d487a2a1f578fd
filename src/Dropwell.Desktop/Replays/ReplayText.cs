using System.Globalization;
using Dropwell.Game.Flow;

namespace Dropwell.Desktop.Replays;

/// <summary>How a replayed run is described to the player, on the console and on the screen.</summary>
public static class ReplayText
{
    public static string Level(GameSystem.State state, int memoryLevel) => state switch
    {
        GameSystem.State.EasyLevel => "easy level",
        GameSystem.State.HardLevel => "hard level",
        GameSystem.State.MemoryLevel => "memory level " + memoryLevel.ToString(CultureInfo.InvariantCulture),
        _ => "no level",
    };

    /// <summary>"score 1234, time 93.45 s": the score as the screens show it (whole), the time to two decimals.</summary>
    public static string Numbers(ReplayFile r, float score, float time) =>
        "score " + MathF.Round(score, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture)
        + ", time " + time.ToString("0.##", CultureInfo.InvariantCulture) + " s";

    /// <summary>The line a headless replay ends with.</summary>
    public static string Result(ReplayFile r, float score, float time) =>
        (r.Slot >= 0 ? "Replay of the " + Level(r.RunState, r.RunMemoryLevel) : "Replay of a run outside the levels") + ": " + Numbers(r, score, time);
}
