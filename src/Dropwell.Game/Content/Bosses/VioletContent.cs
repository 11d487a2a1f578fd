using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Enemies;
using V = Dropwell.Game.Content.Bosses.VioletTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the violet twins, memory level 7 (its spawner is "Prefabs/Enemies/Memory/VioletGenerator"). Their values live in <see cref="VioletTuning"/>.</summary>
public static class VioletContent
{
    public static void Register(TemplateRegistry t)
    {
        t.Register(Violet.TemplateKey, BuildViolet);
        t.Register(Violet.EffectKey, go => go.Add<VioletRewindEffect>());
        // The level's spawner is nothing but a memory generator with the level's own settings
        t.Register("Prefabs/Enemies/Memory/VioletGenerator",
            go => BossKit.Configure(go.Add<MemoryGenerator>(), VioletTuning.Generator!.Value));
    }

    /// <summary>
    /// A twin: an enemy drop that is a boss part (its white hollow drop grows with the damage done),
    /// its own mover and reaction to its sister, and a rewind mark in its colour.
    /// </summary>
    static void BuildViolet(GameObject go)
    {
        var ec = BossKit.EnemyDrop(go, V.Scale, EnemyTuning.ColliderRadius);
        ec.strength = V.Strength;
        ec.killEqual = V.KillEqual;
        ec.color = V.Color;
        ec._tailLength = V.Tail;
        ec.isBossPart = true;
        ec.killAudioName = V.KillTag;
        ec.isKillAudioMainLoop = true;
        ec.waveS = V.RingStrength;
        ec.waveR = V.RingRadius;
        ec.waveL = V.RingLife;
        var v = go.Add<Violet>();
        v.speed = V.Speed;
        v.angSpeed = V.TurnRate;
        v.color = V.Color;
        PlayerContent.BuildRewindMark(go.Scene.AddChild(go, "RewindMark"), V.MarkColor);
    }
}
