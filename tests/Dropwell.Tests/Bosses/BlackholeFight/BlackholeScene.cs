using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BlackholeFight;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Enemies;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Audio;

namespace Dropwell.Tests.Bosses.BlackholeFight;

/// <summary>
/// A memory level 5 without the state change: the enemy scene in <c>MemoryLevel</c>, the black
/// hole's templates and the declared sound clips. The hole is made from its template without its
/// spawner of small enemies, so a test sees only what it puts there.
/// </summary>
public sealed class BlackholeScene
{
    public EnemyScene S { get; } = new(GameSystem.State.MemoryLevel);
    public Scene Scene => S.Scene;
    public GameSystem GS => S.GS;
    public GeneratorCounts Counts => GeneratorCounts.Of(Scene);

    public BlackholeScene()
    {
        BlackholeTemplates.Register(Scene.Templates);
        AudioClips.Register(Scene.Clips);
        GS.memoryLevelIndex = 5;
        GS.bossHealth = GS.maxBossHealth;
    }

    /// <summary>The hole from its template; <paramref name="still"/> stops its patrol.</summary>
    public BlackholeBoss Boss(Vector3 at, bool still = false)
    {
        var go = Scene.Instantiate(BlackholeTemplates.Boss, at)!;
        // the spawner stays, idle: no starting oranges, no stream
        var gen = go.FindChild("MemoryGenerator")?.Get<MemoryGenerator>();
        if (gen != null)
        {
            gen.startingGenerate = false;
            gen.power = gen.growthPower = 0f;
        }
        var b = go.Get<BlackholeBoss>()!;
        if (still) b.speed = 0f;
        return b;
    }

    /// <summary>A missile with its drops, launched by <paramref name="boss"/> (or by nobody).</summary>
    public BlackholeMissle Missle(Vector3 at, BlackholeBoss? boss = null)
    {
        var m = BlackholeTemplates.LaunchMissle(Scene, BlackholeTemplates.Missle, at)!.Get<BlackholeMissle>()!;
        if (boss != null)
        {
            m.boss = boss;
            boss.blackholeMissles.Add(m);
        }
        return m;
    }

    /// <summary>The missile's drops as they are now (once it has started), to look at after they are gone.</summary>
    public static EnemyController[] Drops(BlackholeMissle m) =>
        Enumerable.Range(0, m.ElemCount).Select(m.Elem).OfType<EnemyController>().ToArray();

    public void Step(int frames = 1) => S.Host.Steps(frames);
    public void Run(float seconds) => S.Host.Run(seconds);
    public bool RunUntil(Func<bool> c, float max = 30f) => S.Host.RunUntil(c, max);
}
