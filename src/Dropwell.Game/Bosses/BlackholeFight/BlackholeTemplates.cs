using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Bosses.BlackholeFight.BlackholeTuning;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Enemies.Blues;

namespace Dropwell.Game.Bosses.BlackholeFight;

/// <summary>The templates of the black hole, memory level 5. Their values live in <see cref="BlackholeTuning"/>.</summary>
public static class BlackholeTemplates
{
    public static readonly TemplateKey Boss = new("Prefabs/Enemies/Memory/BlackholeBoss");
    public static readonly TemplateKey Missle = new("Prefabs/Enemies/Memory/BlackholeMissle");
    /// <summary>One of a missile's two drops (its object's name is the key's last part).</summary>
    public static readonly TemplateKey MissleElem = new("Prefabs/Enemies/Memory/" + T.MissleElemName);

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies stay.</summary>
    public static readonly MemoryLevel Level = new(false, new Spawn(Boss, new Vector3(-24, 0, 0)))
    {
        BossColor = BlackholeTuning.BossColor,
        // at its busiest (the kept win: three missiles with their two drops, the hole's squares, the stream of small enemies)
        AtBusiest =
        [
            new(Missle, 4), new(MissleElem, 8), new(BlueTemplates.FakeBlock, 14), new(PlayerTemplates.DropGraphics, 16),
            new(OrangeTemplates.Orange, 7), new(RedTemplates.Red, 4), new(AudioTemplates.SoundObject, 8),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        t.Register(Boss, BuildBoss);
        // both made and ended every few seconds: recycled. The drops are instances of their own
        // under the missile, as they leave it when they die and fade out on their own
        t.Register(Missle, BuildMissle, recycled: true);
        t.Register(MissleElem, BuildMissleElem, recycled: true);
    }

    /// <summary>A missile at <paramref name="at"/> with its two drops under it, made in the order of its objects: the missile, then each drop.</summary>
    public static GameObject? LaunchMissle(Scene scene, TemplateKey missle, Vector3 at)
    {
        var go = scene.Instantiate(missle, at);
        if (go == null) return null;
        scene.Instantiate(MissleElem, go);
        scene.Instantiate(MissleElem, go);
        return go;
    }

    static void BuildBoss(GameObject go)
    {
        var ec = BossKit.EnemyDrop(go, T.BossScale, T.BossColliderRadius);
        ec.strength = T.BossStrength;
        ec.color = T.BossColor;
        ec._tailLength = T.BossTail;
        ec.isBossPart = true;
        ec.killAudioName = T.BossKillSound;
        ec.isKillAudioMainLoop = false;
        ec.waveS = T.BossRingStrength;
        ec.waveR = T.BossRingRadius;
        ec.waveL = T.BossRingLife;
        go.Add<BlackholeBoss>();
        var reach = go.Scene.AddChild(go, "Reach");
        var sr = reach.Add<Sprite>();
        sr.Shape = Shape.Ring;
        sr.Thickness = T.ReachThickness;
        sr.Color = T.ReachColor;
        sr.Order = DrawOrder.FieldMarks + 1;
        reach.Add<BlackholeReach>().playerSpeed = PlayerTuning.Speed;
        if (T.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }

    static void BuildMissle(GameObject go) => go.Add<BlackholeMissle>();

    static void BuildMissleElem(GameObject go)
    {
        var ec = BossKit.EnemyDrop(go, T.MissleElemScale, T.MissleColliderRadius);
        ec.strength = T.MissleStrength;
        ec.killEqual = T.MissleKillEqual;
        ec.color = T.MissleColor;
        ec._tailLength = T.MissleTail;
        ec.waveS = T.MissleRingStrength;
        ec.waveR = T.MissleRingRadius;
        ec.waveL = T.MissleRingLife;
        ec.killAudioName = T.MissleKillSound;
        go.Add<BlackholeMissleElem>();
    }
}
