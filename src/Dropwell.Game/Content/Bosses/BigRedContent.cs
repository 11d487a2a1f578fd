using System.Numerics;
using Dropwell.Engine.Physics;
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
        go.Tag = "Enemy";
        go.LocalScale = new Vector3(B.Scale, B.Scale, 1f);
        var ec = go.Add<EnemyController>();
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
        go.Add<Collider>().Radius = B.ColliderRadius;
        var br = go.Add<BigRed>();
        br.state = B.StartState;
        if (B.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }
}
