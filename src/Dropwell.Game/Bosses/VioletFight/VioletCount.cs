using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Bosses.VioletFight;

/// <summary>
/// How many violets have been set up since the program started. It is never reset: the side of
/// each new violet follows its parity. It lives with the scene (which lives as long as the
/// program), so two games, or two tests, never share it.
/// </summary>
public sealed class VioletCount
{
    public int cnt;

    /// <summary>The count of this scene, made on first use.</summary>
    public static VioletCount Of(Scene scene)
    {
        var c = scene.GetService<VioletCount>();
        if (c == null)
        {
            c = new VioletCount();
            scene.SetService(c);
        }
        return c;
    }
}
