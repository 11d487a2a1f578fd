using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Spawners;
using B = Dropwell.Game.Bosses.BigRedFight.BigRedTuning;
using Dropwell.Game.Players;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Game.Bosses.BigRedFight;

/// <summary>The templates of Big Red, memory level 1. Their values live in <see cref="BigRedTuning"/>.</summary>
public static class BigRedTemplates
{
    public static readonly TemplateKey BigRed = new("Prefabs/Enemies/Memory/BigRed");

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies stay.</summary>
    public static readonly MemoryLevel Level = new(false, new Spawn(BigRed, new Vector3(-22, 0, 0)))
    {
        BossColor = BigRedTuning.Color,
        // at its busiest (the kept win: 16 oranges at once as the boss turns red, each with its drop)
        AtBusiest =
        [
            new(OrangeTemplates.Orange, 20), new(RedTemplates.Red, 10), new(PlayerTemplates.DropGraphics, 26),
            new(AudioTemplates.SoundObject, 10),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        t.Register(BigRed, BuildBigRed);
    }

    static void BuildBigRed(GameObject go)
    {
        var ec = BossKit.EnemyDrop(go, B.Scale, B.ColliderRadius);
        ec.strength = B.Strength;
        ec.scoreRate = 0f;
        ec.color = B.Color;
        ec._tailLength = 1f;
        ec.lineWidth = B.LineWidth;
        ec.isBossPart = true;
        ec.dripFreq = B.DripFreq;
        ec.dripRad = B.DripRad;
        ec.waveS = B.RingStrength;
        ec.waveL = B.RingLife;
        ec.waveR = B.RingRadius;
        ec.killAudioName = B.KillSound;
        var br = go.Add<BigRed>();
        br.state = B.StartState;
        if (B.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }
}
