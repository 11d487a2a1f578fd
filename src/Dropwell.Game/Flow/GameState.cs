namespace Dropwell.Game.Flow;

public sealed partial class GameSystem
{
    /// <summary>The game's states. None means a change is under way and no request is taken.</summary>
    public enum State
    {
        None = 0,
        Title = 1,
        Menu = 2,
        Arcade = 3,
        Memory = 4,
        Settings = 5,
        EasyLevel = 6,
        HardLevel = 7,
        Ending = 8,
        MemoryLevel = 9,
        MemoryWinning = 10,
        ArcadeHighScores = 11,
        MemoryFastestFinishes = 12,
        Staff = 13,
        /// <summary>The player's own keys and pad buttons, reached from the settings.</summary>
        Controls = 14,
    }

    public static bool IsPlaying(State s) => s is State.EasyLevel or State.HardLevel or State.MemoryLevel;
}
