using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;

namespace Dropwell.Game.Bosses.PongFight;

/// <summary>
/// A paddle of the pong boss: a column of enemy drops that slides up and down its edge of the
/// field, following the nearest ball that comes at it (or drifting back to the middle), and sends
/// every ball it touches back at the player.
/// </summary>
public sealed class PongPaddle : Component
{
    public bool isLeft;
    public PongManager? manager;
    public float speed = 4f;
    public float targetVel;
    public float curVel;

    /// <summary>Only balls this close in front of the paddle are followed.</summary>
    public const float Reach = 11.5f;

    // The balls touching any of the paddle's drops, with how many drops each touches: a contact
    // with the paddle begins when the first of its drops meets a ball and lasts until the last lets go.
    readonly List<Collider> touching = new(4);
    readonly List<int> touchCount = new(4);
    readonly List<EnemyController> drops = new(8);

    protected override void OnRecycle()
    {
        touching.Clear();
        touchCount.Clear();
        drops.Clear();
    }

    public override void OnUpdate() => Move();

    public void Move()
    {
        float dt = DeltaTime;
        var p = Position;
        PongBall? target = null;
        if (manager != null && manager.ballAlive)
        {
            float best = Reach;
            var list = manager.PongBallList;
            for (int i = 0; i < list.Count; i++)
            {
                var ball = list[i];
                if (!ball.IsAlive) continue;
                float dx = ball.Position.X - p.X;
                if (dx * ball.vel.X >= 0) continue;
                float d = isLeft ? dx : -dx;
                if (d > 0 && d < best)
                {
                    best = d;
                    target = ball;
                }
            }
        }
        float a = target != null
            ? Math.Clamp(target.Position.Y - p.Y, -1f, 1f)
            : Math.Clamp(-p.Y, -0.7f, 0.7f);
        targetVel = a;
        curVel += dt * (a - curVel) * 4f;
        Position = new Vector3(p.X, p.Y + speed * curVel * dt, p.Z);
    }

    /// <summary>A contact with the paddle begins: a ball is sent back at the player.</summary>
    public override void OnContactBegin(Collider other)
    {
        var ball = other.GameObject.Get<PongBall>();
        ball?.HorizontalRebound();
    }

    /// <summary>One of the paddle's drops touches <paramref name="other"/>.</summary>
    public void DropContactBegin(Collider other)
    {
        int i = touching.IndexOf(other);
        if (i >= 0)
        {
            touchCount[i]++;
            return;
        }
        touching.Add(other);
        touchCount.Add(1);
        OnContactBegin(other);
    }

    /// <summary>One of the paddle's drops no longer touches <paramref name="other"/>.</summary>
    public void DropContactEnd(Collider other)
    {
        int i = touching.IndexOf(other);
        if (i < 0) return;
        if (--touchCount[i] > 0) return;
        touching.RemoveAt(i);
        touchCount.RemoveAt(i);
    }

    /// <summary>Kills the paddle's drops now; the paddle's object goes a second later.</summary>
    public void Kill()
    {
        Scene.Destroy(GameObject, 1f);
        drops.Clear();
        GameObject.GetAllInChildren(drops);
        for (int i = 0; i < drops.Count; i++)
        {
            var ec = drops[i];
            if (ec.IsAlive && !ec.killed) ec.Kill(true);
        }
        drops.Clear();
    }
}
