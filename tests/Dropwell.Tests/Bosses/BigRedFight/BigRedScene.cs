using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Enemies;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Shared;
using PlayerDrop = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Bosses.BigRedFight;

/// <summary>
/// A memory level with Big Red's templates: the game controller already in the level, with a boss
/// health so large that no test ends it by accident, and a player that nothing can touch.
/// </summary>
public sealed class BigRedScene
{
    public EnemyScene S { get; } = new(GameSystem.State.MemoryLevel);
    public PlayerDrop? Player { get; private set; }

    public BigRedScene(bool withPlayer = true, Vector3 playerAt = default)
    {
        BigRedTemplates.Register(S.Scene.Templates);
        S.GS.maxBossHealth = S.GS.bossHealth = 1e6f;
        if (withPlayer)
        {
            Player = S.SpawnPlayer(playerAt);
            Player.GetComponent<Collider>()!.Enabled = false;
        }
    }

    /// <summary>The boss from its template, beginning in <paramref name="state"/> (Rush: still, no sequences).</summary>
    public BigRed Boss(Vector3 at, BigRed.State state = BigRed.State.Orange)
    {
        var go = S.Scene.Instantiate("Prefabs/Enemies/Memory/BigRed", at)!;
        var b = go.Get<BigRed>()!;
        b.state = state;
        S.Host.Step();
        return b;
    }

    /// <summary>Runs up to <paramref name="seconds"/>, noting every edge light in the boss's colour added meanwhile (the reds light the edge in their own); stops early once <paramref name="until"/> holds.</summary>
    public int CountBossLights(BigRed boss, float seconds, Func<bool>? until = null)
    {
        var color = StandardColors.Adjust(boss.GetComponent<EnemyController>()!.color);
        var seen = new HashSet<long>();
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            S.Host.Step();
            foreach (var e in S.BS.Effect) if (e.type == BgrEffect.Type.BoundaryCircle && e.color == color) seen.Add(e.serial);
            if (until != null && until()) break;
        }
        return seen.Count;
    }

    /// <summary>Distinct reds made so far (each starts on a frame of its own).</summary>
    public void NoteReds(HashSet<float> starts)
    {
        foreach (var r in S.Scene.FindAll<Red>()) if (r.StartTime > 0) starts.Add(r.StartTime);
    }
}
