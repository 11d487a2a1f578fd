using System.Numerics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Enemies.Greens;

/// <summary>
/// One petal drop of a burst: it swings out from the burst point to maxRad and back once, in
/// 2π / phaseVel s, while turning about the point, and is retired (without score) when it is back.
/// </summary>
public sealed class GreenSplit : Component
{
    const float TWO_PI = 6.2831855f;

    public float maxRad = 4f;
    public float phaseVel = 5f;
    public float angularVel = 2f;
    public float angle;
    float phase;
    float rad;
    public Vector2 centerPos;
    EnemyController? EC;

    public float Phase => phase;
    public float Rad => rad;

    public override void OnStart()
    {
        EC = GetComponent<EnemyController>();
    }

    public override void OnUpdate()
    {
        float d = DeltaTime;
        phase += phaseVel * d;
        angle += angularVel * d;
        if (phase >= TWO_PI) EC?.Kill(false);
        rad = maxRad * (1f - MathF.Cos(phase)) / 2f;
        Position = new Vector3(centerPos + rad * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), 0);
    }
}
