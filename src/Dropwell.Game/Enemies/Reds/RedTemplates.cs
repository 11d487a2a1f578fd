using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.Reds.RedTuning;

namespace Dropwell.Game.Enemies.Reds;

/// <summary>The template of the red. Its values live in <see cref="RedTuning"/>.</summary>
public static class RedTemplates
{
    public static readonly TemplateKey Red = new("Prefabs/Enemies/Red");

    // reds come and go all through a level: their objects are reused
    public static void Register(TemplateRegistry t) => t.Register(Red, Build, recycled: true);

    static void Build(GameObject go)
    {
        var ec = EnemyKit.Enemy(go, T.Strength, T.ScoreRate, EnemyColors.RedColor, T.Tail);
        ec.killAudioName = T.KillTag;
        ec.isKillAudioMainLoop = true;
        go.Add<Red>().speed = T.Speed;
    }
}
