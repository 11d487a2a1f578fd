using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Support;
using Dropwell.Game.Players;
using PlayerDrop = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Enemies;

/// <summary>
/// A small arcade scene for enemy tests: the game controller already in a level (no state change,
/// no generator), the background and audio controllers, and the player and enemy templates.
/// </summary>
public sealed class EnemyScene
{
    public TestHost Host { get; } = TestHost.Empty();
    public Scene Scene => Host.Scene;
    public GameSystem GS { get; }
    public BackgroundSystem BS { get; }

    public EnemyScene(GameSystem.State state = GameSystem.State.EasyLevel)
    {
        PlayerTemplates.Register(Scene.Templates);
        EnemyContent.Register(Scene.Templates);
        BackgroundTemplates.Register(Scene.Templates);
        GS = Scene.Create("GameSystem").Add<GameSystem>();
        BS = Scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        Scene.Create("AudioSystem").Add<AudioSystem>();
        GS.state = state;
        Host.Step();
    }

    /// <summary>A bare enemy: tag, collider and controller, nothing that moves it.</summary>
    public EnemyController Enemy(Vector3 at, int strength, bool killEqual = true, float minKillTime = 0f,
        string killAudio = "", float scoreRate = 1f)
    {
        var go = Scene.Create("Enemy", at);
        go.Tag = "Enemy";
        go.Add<Collider>().Radius = 0.3f;
        var ec = go.Add<EnemyController>();
        ec.strength = strength;
        ec.killEqual = killEqual;
        ec.minKillTime = minKillTime;
        ec.killAudioName = killAudio;
        ec.scoreRate = scoreRate;
        return ec;
    }

    /// <summary>The real player from its template (it stands still without input).</summary>
    public PlayerDrop SpawnPlayer(Vector3 at)
    {
        var go = Scene.Instantiate("Prefabs/Player", at)!;
        GS.PlayerObj = go;
        return go.Get<PlayerDrop>()!;
    }

    /// <summary>A stand-in for the player's position only (nothing to collide with).</summary>
    public GameObject PlayerMark(Vector3 at)
    {
        var go = Scene.Create("PlayerMark", at);
        GS.PlayerObj = go;
        return go;
    }

    public T Spawn<T>(string key, Vector3 at) where T : Component => Scene.Instantiate(key, at)!.Get<T>()!;

    public int RingsAt(Vector2 p) => BS.Effect.Count(e => e.type == BgrEffect.Type.Ring && Vector2.Distance(e.pos, p) < 1e-3f);
}
