using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using GamePlayer = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Players;

/// <summary>
/// A small scene for the player's companions: the player templates, a game controller whose state
/// the test sets directly, the background (its effect list shows the rings), and on demand the
/// player and the control set.
/// </summary>
sealed class PlayerScene
{
    public TestHost Host { get; } = TestHost.Empty();
    public Scene Scene => Host.Scene;
    public GameSystem GS { get; }
    public BackgroundSystem BS { get; }

    public PlayerScene(GameSystem.State state = GameSystem.State.EasyLevel)
    {
        PlayerTemplates.Register(Scene.Templates);
        BackgroundTemplates.Register(Scene.Templates);
        GS = Scene.Create("GameSystem").Add<GameSystem>();
        GS.state = state;
        BS = Scene.Create("BackgroundSystem").Add<BackgroundSystem>();
    }

    /// <summary>Creates the player at the origin with this rewind time; it starts in the next frame.</summary>
    public GamePlayer AddPlayer(float rewindTime)
    {
        var go = Scene.Instantiate("Prefabs/Player", Vector3.Zero)!;
        GS.PlayerObj = go;
        var p = go.Get<GamePlayer>()!;
        p.rewindTime = rewindTime;
        return p;
    }

    public GameObject AddControlSet() => Scene.Instantiate("Prefabs/ControllerSet", Vector3.Zero)!;

    public List<BgrEffect> Rings()
    {
        var list = new List<BgrEffect>();
        // the rewind's rings are black; the grid's own opening ring is grey
        foreach (var e in BS.Effect)
            if (e.type == BgrEffect.Type.Ring && e.color == Dropwell.Engine.Core.Rgba.Black) list.Add(e);
        return list;
    }

    /// <summary>Screen pixels of a world point (the test host's 1280 × 720 view).</summary>
    public Vector2 ToScreen(float x, float y)
    {
        var s = Scene.View.WorldToScreen(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }

    public RewindMark Mark() => Scene.Find<RewindMark>()!;
}
