using Dropwell.Engine.Core;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using T = Dropwell.Game.Enemies.EnemyTuning;

namespace Dropwell.Game.Enemies;

/// <summary>What the templates of the small enemy drops share.</summary>
public static class EnemyKit
{
    /// <summary>The parts every small enemy drop has: the "Enemy" tag, a trigger collider and an enemy controller.</summary>
    public static EnemyController Enemy(GameObject go, int strength, float scoreRate, Rgba color, float tail)
    {
        go.Tag = "Enemy";
        var ec = go.Add<EnemyController>();
        ec.strength = strength;
        ec.scoreRate = scoreRate;
        ec.color = color;
        ec._tailLength = tail;
        ec.waveS = T.RingStrength;
        ec.waveL = T.RingLife;
        ec.waveR = T.RingRadius;
        var col = go.Add<Collider>();
        col.Radius = T.ColliderRadius;
        return ec;
    }
}
