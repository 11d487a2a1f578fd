using System.Numerics;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Tests.Audio;
using Dropwell.Tests.Support;
using Dropwell.Game.Players;

namespace Dropwell.Tests.Bosses.VioletFight;

/// <summary>
/// Memory level 7 without its level start: the game controller already in the level at full boss
/// health, the background and audio controllers with the game's clips, and the twins' templates.
/// Twins are made by hand where a test wants them.
/// </summary>
public sealed class VioletScene
{
    public TestHost Host { get; } = TestHost.Empty();
    public Scene Scene => Host.Scene;
    public GameSystem GS { get; }
    public BackgroundSystem BS { get; }

    public VioletScene()
    {
        Scene.Clips = AudioHost.SharedClips;
        PlayerTemplates.Register(Scene.Templates);
        EnemyContent.Register(Scene.Templates);
        BackgroundTemplates.Register(Scene.Templates);
        VioletTemplates.Register(Scene.Templates);
        Scene.Templates.Register(AudioTemplates.SoundObject, go => go.Add<AudioSource>());
        GS = Scene.Create("GameSystem").Add<GameSystem>();
        BS = Scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        Scene.Create("AudioSystem").Add<AudioSystem>();
        GS.state = GameSystem.State.MemoryLevel;
        GS.memoryLevelIndex = 7;
        Host.Step();
    }

    /// <summary>A twin from its template; by default it stands still.</summary>
    public Violet Twin(Vector3 at, float speed = 0f, float turn = 0f)
    {
        var v = Scene.Instantiate(VioletTemplates.Violet, at)!.Get<Violet>()!;
        v.speed = speed;
        v.angSpeed = turn;
        return v;
    }

    /// <summary>A stand-in for the player's position only (nothing to collide with).</summary>
    public GameObject PlayerMark(Vector3 at)
    {
        var go = Scene.Create("PlayerMark", at);
        GS.PlayerObj = go;
        return go;
    }

    /// <summary>Puts <paramref name="b"/> against <paramref name="a"/> and steps the frame in which they touch.</summary>
    public void Touch(Violet a, Violet b)
    {
        b.GameObject.Position = a.Position + new Vector3(0.2f, 0, 0);
        Host.Step();
    }

    /// <summary>The violets still in play (not killed), oldest first.</summary>
    public List<Violet> Live() => Scene.FindAll<Violet>().Where(v => v.IsAlive && v.GameObject.Get<Dropwell.Game.Enemies.EnemyController>() is { killed: false }).ToList();
}
