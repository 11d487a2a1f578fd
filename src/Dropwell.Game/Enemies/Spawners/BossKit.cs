using Dropwell.Engine.Core;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Enemies.Spawners;

/// <summary>The settings of a boss level's spawner of small enemies.</summary>
public readonly record struct MemoryGeneratorSettings(
    float Power, float GrowthPower, Rgba OrangeColor, Rgba RedColor,
    bool StartWhenDamaged = true, bool StartingGenerate = true, bool GenerateRed = true);

/// <summary>What the boss templates share.</summary>
public static class BossKit
{
    /// <summary>
    /// The parts every drop of a boss level has: the "Enemy" tag, its scale, an enemy controller (added
    /// first, so it has made the drop before the behaviour's set-up) and a trigger collider. The caller
    /// sets the controller's values and adds the behaviour.
    /// </summary>
    public static EnemyController EnemyDrop(GameObject go, float scale, float collider)
    {
        go.Tag = "Enemy";
        go.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        var ec = go.Add<EnemyController>();
        go.Add<Collider>().Radius = collider;
        return ec;
    }

    /// <summary>
    /// Puts a memory generator on a child of the boss, so that when play ends and the generator
    /// removes its own object five seconds later, the boss's object is left to clean itself up.
    /// </summary>
    public static MemoryGenerator AddMemoryGenerator(GameObject boss, MemoryGeneratorSettings s)
    {
        var go = boss.Scene.Create("MemoryGenerator", default, boss);
        return Configure(go.Add<MemoryGenerator>(), s);
    }

    public static MemoryGenerator Configure(MemoryGenerator g, MemoryGeneratorSettings s)
    {
        g.power = s.Power;
        g.growthPower = s.GrowthPower;
        g.orangeColor = s.OrangeColor;
        g.redColor = s.RedColor;
        g.startWhenDamaged = s.StartWhenDamaged;
        g.startingGenerate = s.StartingGenerate;
        g.generateRed = s.GenerateRed;
        return g;
    }
}
