using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Enemies;
using Dropwell.Game.Enemies.Spawners;

namespace Dropwell.Tests.Bosses.BomberFight;

/// <summary>
/// Memory level 6 without the state change: the enemy scene in <c>MemoryLevel</c>, the bomber's
/// templates, and a stand-in for the player's position (far away unless a test moves it, so no
/// bomb arms and the bomber never sees the player on a diagonal).
/// </summary>
public sealed class BomberScene
{
    public static readonly Vector3 Far = new(100.3f, 50.7f, 0);

    public EnemyScene S { get; }
    public Scene Scene => S.Scene;
    public GameSystem GS => S.GS;
    public GameObject PlayerMark { get; }

    public BomberScene(GameSystem.State state = GameSystem.State.MemoryLevel, float health = 100f)
    {
        S = new EnemyScene(state);
        BomberTemplates.Register(Scene.Templates);
        GS.memoryLevelIndex = 6;
        GS.bossHealth = health;
        PlayerMark = S.PlayerMark(Far);
    }

    public void Step(int frames = 1) => S.Host.Steps(frames);
    public void Run(float seconds) => S.Host.Run(seconds);

    /// <summary>The bomber from its template, without the small enemies its level brings.</summary>
    public Bomber Bomber(Vector3 at)
    {
        var go = Scene.Instantiate("Prefabs/Enemies/Memory/Bomber", at)!;
        var g = go.FindChild("MemoryGenerator")?.Get<MemoryGenerator>();
        if (g != null) { g.startingGenerate = false; g.power = 0; g.growthPower = 0; }
        return go.Get<Bomber>()!;
    }

    /// <summary>A bomber standing still mid-dash at <paramref name="at"/>, heading along <paramref name="dir"/>, after its first frame.</summary>
    public Bomber DashingBomber(Vector3 at, Vector2 dir, float covered)
    {
        var b = Bomber(at);
        Step();
        b.Position = at;
        b.MoveVec = dir;
        b.CurMoveDist = covered;
        return b;
    }

    public T Spawn<T>(string key, Vector3 at) where T : Component => Scene.Instantiate(key, at)!.Get<T>()!;

    public CrossBombParticle Particle(Vector3 at, Vector2 vec)
    {
        var p = Spawn<CrossBombParticle>("Prefabs/Enemies/Memory/CrossBombParticle", at);
        p.vec = vec;
        return p;
    }
}
