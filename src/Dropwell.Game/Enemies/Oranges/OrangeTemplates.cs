using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.Oranges.OrangeTuning;

namespace Dropwell.Game.Enemies.Oranges;

/// <summary>The template of the orange. Its values live in <see cref="OrangeTuning"/>.</summary>
public static class OrangeTemplates
{
    public static readonly TemplateKey Orange = new("Prefabs/Enemies/Orange");

    // oranges come and go all through a level: their objects are reused
    public static void Register(TemplateRegistry t) => t.Register(Orange, Build, recycled: true);

    static void Build(GameObject go)
    {
        var ec = EnemyKit.Enemy(go, T.Strength, T.ScoreRate, EnemyColors.OrangeColor, T.Tail);
        ec.killAudioName = T.KillTag;
        ec.isKillAudioMainLoop = true;
        var o = go.Add<Orange>();
        o.speed = T.Speed;
        o.angSpeed = T.TurnRate;
    }
}
