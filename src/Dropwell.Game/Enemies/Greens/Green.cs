using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Game.Enemies.Greens;

/// <summary>
/// The seed: it flies straight at the point where the player was when it appeared, brakes to a
/// stop just past it while shedding sparks, and bursts into a flower of small drops. It gives no
/// score when it bursts; the player has to keep clear of the aimed point.
/// </summary>
public sealed class Green : Component
{
    public float speed = 5f;
    float speedRate = 1f;
    bool damping;
    Vector2 targetPos;
    Vector2 vec;
    float burstTime;
    EnemyController? EC;
    GameSystem? GS;

    public Vector2 TargetPos => targetPos;
    public bool Damping => damping;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        EC = GetComponent<EnemyController>();
        var p = Position.XY();
        targetPos = GS != null ? GS.PlayerPos().XY() : Vector2.Zero;
        vec = (targetPos - p).Normalized() * speed;
        burstTime = speed > 0 ? (targetPos - p).Length() / speed - 0.5f : 0f;
        StartCoroutine(GreenCoroutine());
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        if (damping)
        {
            speedRate -= d / 1.5f;
            Position += new Vector3(vec * speedRate * d, 0);
        }
        else Position += new Vector3(vec * d, 0);
    }

    public IEnumerator<Wait> GreenCoroutine()
    {
        // a seed that starts within 2.5 units of its aim brakes at once
        if (burstTime > 0) yield return Wait.Seconds(burstTime);
        if (EC != null)
        {
            EC.dripFreq = 12f;
            EC.dripRad = 6f;
        }
        damping = true;
        yield return Wait.Seconds(1.5f);
        Find<AudioSystem>()?.PlayAudio("flower", AudioSystem.LoopType.None, 1f, 0f);
        Scene.Instantiate(GreenTemplates.Burst, Position);
        EC?.Kill(false);
    }
}
