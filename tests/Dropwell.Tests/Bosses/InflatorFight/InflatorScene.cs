using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.InflatorFight;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using Dropwell.Game.Players;
using PlayerDrop = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Bosses.InflatorFight;

/// <summary>
/// Memory level 3 without its spawner: the game controller already in the level, the background,
/// the audio controller, a real player (untouchable unless asked, so the ring can pass over it),
/// and the boss made by hand from its component with the real element template.
/// </summary>
public sealed class InflatorScene
{
    public TestHost Host { get; } = TestHost.Empty();
    public Scene Scene => Host.Scene;
    public GameSystem GS { get; }
    public BackgroundSystem BS { get; }
    public PlayerDrop Player { get; }
    public Inflator Boss { get; }

    public InflatorScene(Vector3 bossAt, Vector3 playerAt, bool playerTouchable = false)
    {
        PlayerTemplates.Register(Scene.Templates);
        EnemyContent.Register(Scene.Templates);
        BackgroundTemplates.Register(Scene.Templates);
        InflatorTemplates.Register(Scene.Templates);
        GS = Scene.Create("GameSystem").Add<GameSystem>();
        BS = Scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        Scene.Create("AudioSystem").Add<AudioSystem>();
        GS.state = GameSystem.State.MemoryLevel;
        GS.memoryLevelIndex = 3;
        var pl = Scene.Instantiate("Prefabs/Player", playerAt)!;
        GS.PlayerObj = pl;
        Player = pl.Get<PlayerDrop>()!;
        if (!playerTouchable) pl.Get<Collider>()!.Enabled = false;
        Boss = Scene.Create("Inflator", bossAt).Add<Inflator>();
        Host.Step();
    }

    /// <summary>A bare enemy of the given age: tag, collider and controller, nothing that moves it.</summary>
    public EnemyController Enemy(Vector3 at, float age, int strength = 1)
    {
        var go = Scene.Create("Enemy", at);
        go.Tag = "Enemy";
        go.Add<Collider>().Radius = 0.3f;
        var ec = go.Add<EnemyController>();
        ec.strength = strength;
        ec.timeAlive = age;
        return ec;
    }

    public List<InflElement> Elements() => Scene.FindAll<InflElement>();
}
