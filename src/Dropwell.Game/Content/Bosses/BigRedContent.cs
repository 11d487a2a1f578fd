/*
 * Registers the build function for Big Red's object: BossKit first makes it an enemy drop, whose
 * strength, look, drip and kill ring are then set, and the BigRed behaviour with its start state
 * goes on top.
 */
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Enemies;
using B = Dropwell.Game.Content.Bosses.BigRedTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of Big Red, memory level 1. Their values live in <see cref="BigRedTuning"/>.</summary>
public static class BigRedContent
{
    public static void Register(TemplateRegistry t)
    {
        t.Register("Prefabs/Enemies/Memory/BigRed", BuildBigRed);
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
        // Null means no spawner of small enemies: BigRedTuning has null here, so the pattern does
        // not match and nothing is added.
        if (B.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }
}
