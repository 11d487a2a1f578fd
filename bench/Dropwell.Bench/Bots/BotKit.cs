using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Engine.Input;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;

namespace Dropwell.Bench.Bots;

/// <summary>
/// What every level bot shares: the nine arrow-key choices it weighs each frame, where each takes the
/// drop, the enemies it steers clear of as it reads them from the scene, the <c>--seeds a-b</c> option,
/// and the script line for every key it presses or lets go.
/// </summary>
public static class BotKit
{
    /// <summary>The drop's speed under the arrow keys, in units a second.</summary>
    public const float Speed = 9f;

    /// <summary>The drop's radius: an enemy touches it when their centres come this much nearer than the enemy's own radius.</summary>
    public const float PlayerRadius = 0.24f;

    /// <summary>
    /// An enemy that can touch the drop: it has a controller and a switched-on collider and has not
    /// been killed. What the bots look ahead with is measured here, the same way for every fight.
    /// </summary>
    public readonly struct LiveEnemy
    {
        public readonly GameObject Obj;
        public readonly EnemyController Controller;
        public readonly Collider Collider;

        public LiveEnemy(GameObject obj, EnemyController controller, Collider collider) =>
            (Obj, Controller, Collider) = (obj, controller, collider);

        /// <summary>The centre of its collider, in the world.</summary>
        public Vector2 Position => Collider.WorldCenter;

        /// <summary>Its velocity as its controller moves it this frame.</summary>
        public Vector2 Velocity => Controller.vec;

        /// <summary>How near the drop's centre may come before they touch.</summary>
        public float Reach => Collider.WorldRadius + PlayerRadius;

        /// <summary>Seconds until it can kill (a newly made enemy cannot at once).</summary>
        public float HarmlessFor => MathF.Max(0f, Controller.minKillTime - Controller.timeAlive);
    }

    /// <summary>An enemy as the look-ahead sees it: going on straight at its measured velocity.</summary>
    public struct Threat
    {
        public Vector2 pos, vel;
        public float reach, harmlessFor;

        public Threat(in LiveEnemy e) => (pos, vel, reach, harmlessFor) = (e.Position, e.Velocity, e.Reach, e.HarmlessFor);
    }

    /// <summary>
    /// Reads the scene's live enemies into <paramref name="threats"/> (cleared first), in the scene's
    /// order, each as <paramref name="threatOf"/> makes it; where that gives null the enemy is left out.
    /// <paramref name="enemies"/> is the list the scene's search fills, kept by the caller.
    /// </summary>
    public static void GatherThreats<T>(Scene scene, List<GameObject> enemies, List<T> threats, Func<LiveEnemy, T?> threatOf)
        where T : struct
    {
        threats.Clear();
        scene.FindAllWithTag("Enemy", enemies);
        foreach (var e in enemies)
        {
            var ec = e.Get<EnemyController>();
            var col = e.Get<Collider>();
            if (ec == null || col == null || !col.Enabled || ec.killed) continue;
            if (threatOf(new LiveEnemy(e, ec, col)) is { } t) threats.Add(t);
        }
    }

    /// <summary>The scene's live enemies, each going on straight at its measured velocity.</summary>
    public static void GatherThreats(Scene scene, List<GameObject> enemies, List<Threat> threats) =>
        GatherThreats(scene, enemies, threats, static e => new Threat(e));

    /// <summary>Standing still and the eight arrow-key directions, as the keys held for each.</summary>
    public static readonly (Key? h, Key? v)[] Choices =
    {
        (null, null), (Key.Right, null), (Key.Right, Key.Up), (null, Key.Up), (Key.Left, Key.Up),
        (Key.Left, null), (Key.Left, Key.Down), (null, Key.Down), (Key.Right, Key.Down),
    };

    /// <summary>The drop's velocity under choice <paramref name="c"/>.</summary>
    public static Vector2 Direction(int c)
    {
        var (h, v) = Choices[c];
        var d = new Vector2(h == Key.Right ? 1 : h == Key.Left ? -1 : 0, v == Key.Up ? 1 : v == Key.Down ? -1 : 0);
        return d == Vector2.Zero ? d : Vector2.Normalize(d) * Speed;
    }

    /// <summary><c>--seeds 3</c> or <c>--seeds 1-20</c>.</summary>
    public static (int from, int to) Seeds(string arg)
    {
        var parts = arg.Split('-');
        int from = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return (from, parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from);
    }

    /// <summary>
    /// Writes a script line for every key whose state changes this frame, timed just before the frame
    /// the scene steps next, so a replay of the script sees it in the same frame.
    /// </summary>
    public static void WriteKeyChanges(StringBuilder sb, Scene scene, bool[] keys, bool[] held, float step = GameSession.FixedDt)
    {
        // the script's clock is the game's: a slowed run's frames are shorter steps of it
        double at = scene.Clock.TimeExact + step - 0.005 * (step / GameSession.FixedDt);
        for (int k = 0; k < keys.Length; k++)
        {
            if (keys[k] == held[k]) continue;
            held[k] = keys[k];
            sb.Append(CultureInfo.InvariantCulture, $"{at:0.0000} {(keys[k] ? "key-down" : "key-up")} {(Key)k}\n");
        }
    }
}
