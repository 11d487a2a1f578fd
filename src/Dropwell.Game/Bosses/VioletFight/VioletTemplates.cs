using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Players;
using V = Dropwell.Game.Bosses.VioletFight.VioletTuning;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Oranges;

namespace Dropwell.Game.Bosses.VioletFight;

/// <summary>The templates of the violet twins, memory level 7 (its spawner is <see cref="Generator"/>). Their values live in <see cref="VioletTuning"/>.</summary>
public static class VioletTemplates
{
    public static readonly TemplateKey Violet = new("Prefabs/Enemies/Memory/Violet");
    public static readonly TemplateKey Effect = new("Prefabs/Enemies/Memory/VioletRewindEffect");
    /// <summary>A twin's rewind mark, made with the twin (see <see cref="VioletFight.Violet.OnCreate"/>).</summary>
    public static readonly TemplateKey Mark = new("Prefabs/Enemies/Memory/Violet/RewindMark");
    public static readonly TemplateKey Generator = new("Prefabs/Enemies/Memory/VioletGenerator");

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies stay.</summary>
    public static readonly MemoryLevel Level = new(false,
        new Spawn(Violet, new Vector3(-52, 0, 0)),
        new Spawn(Violet, new Vector3(52, 0, 0)),
        new Spawn(Generator, new Vector3(0, 0, 0)))
    {
        BossColor = VioletTuning.Color,
        // at its busiest (the kept win: two pairs of twins as a meeting makes new ones, oranges)
        AtBusiest =
        [
            new(Violet, 5), new(Mark, 5), new(Effect, 3), new(PlayerTemplates.DropGraphics, 14),
            new(PlayerTemplates.DropGraphicsTailOnly, 11), new(OrangeTemplates.Orange, 9), new(AudioTemplates.SoundObject, 8),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        // every meeting of the twins ends two and makes two, a rewind makes a trail: all recycled
        t.Register(VioletTemplates.Violet, BuildViolet, recycled: true);
        t.Register(VioletTemplates.Effect, go => go.Add<VioletRewindEffect>(), recycled: true);
        t.Register(Mark, go => PlayerTemplates.BuildRewindMark(go, V.MarkColor), recycled: true);
        // The level's spawner is nothing but a memory generator with the level's own settings
        t.Register(Generator,
            go => BossKit.Configure(go.Add<MemoryGenerator>(), VioletTuning.Generator!.Value));
    }

    /// <summary>
    /// A twin: an enemy drop that is a boss part (its white hollow drop grows with the damage done),
    /// its own mover and reaction to its sister. Its rewind mark is an instance of its own, made
    /// with it: the mark leaves the twin at start and outlives it.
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
    }
}
