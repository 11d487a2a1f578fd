using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Enemies.Greens.GreenTuning;

namespace Dropwell.Game.Enemies.Greens;

/// <summary>The templates of the green seed, its burst and its petals. Their values live in <see cref="GreenTuning"/>.</summary>
public static class GreenTemplates
{
    public static readonly TemplateKey Green = new("Prefabs/Enemies/Green/Green");
    public static readonly TemplateKey Burst = new("Prefabs/Enemies/Green/GreenBurst");
    public static readonly TemplateKey Split = new("Prefabs/Enemies/Green/GreenSplit");

    public static void Register(TemplateRegistry t)
    {
        // seeds, bursts and petals come and go all through a level: their objects are reused
        t.Register(Green, BuildGreen, recycled: true);
        t.Register(Burst, go => go.Add<GreenBurst>(), recycled: true);
        t.Register(Split, BuildSplit, recycled: true);
    }

    static void BuildGreen(GameObject go)
    {
        go.LocalScale = new Vector3(T.Scale, T.Scale, 1f);
        var ec = EnemyKit.Enemy(go, T.Strength, T.ScoreRate, EnemyColors.GreenColor, 1f);
        ec.killAudioName = T.KillTag;
        ec.isKillAudioMainLoop = true;
        go.Add<Green>().speed = T.Speed;
    }

    static void BuildSplit(GameObject go)
    {
        go.LocalScale = new Vector3(T.SplitScale, T.SplitScale, 1f);
        var ec = EnemyKit.Enemy(go, T.SplitStrength, T.SplitScoreRate, EnemyColors.GreenColor, T.SplitTail);
        ec.killEqual = T.SplitKillEqual;
        ec.killAudioName = T.KillTag;
        ec.isKillAudioMainLoop = true;
        ec.waveS = T.SplitRingStrength;
        ec.waveR = T.SplitRingRadius;
        ec.waveL = T.SplitRingLife;
        go.Add<GreenSplit>();
    }
}
