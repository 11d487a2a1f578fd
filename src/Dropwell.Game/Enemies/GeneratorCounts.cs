using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Enemies;

/// <summary>
/// The live counts of oranges and reds of one scene. Every scene has its own, so two games (two
/// tests) never share them; reach them with <see cref="Of"/> or through <see cref="Generator"/>.
/// </summary>
public sealed class GeneratorCounts
{
    public int orangeCnt;
    public int redCnt;

    /// <summary>The counts of this scene, made on first use.</summary>
    public static GeneratorCounts Of(Scene scene)
    {
        var c = scene.GetService<GeneratorCounts>();
        if (c == null)
        {
            c = new GeneratorCounts();
            scene.SetService(c);
        }
        return c;
    }

    public void Reset()
    {
        orangeCnt = 0;
        redCnt = 0;
    }
}
