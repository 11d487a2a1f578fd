namespace Dropwell.Game.Flow;

/// <summary>The set-up of each memory level (its boss and its spawner).</summary>
public static class MemoryLevels
{
    public static void Prepare(GameSystem gs)
    {
        gs.Scene.Log.WriteOnce("memory-levels", "Memory level " + gs.memoryLevelIndex + " has no boss yet");
    }
}
