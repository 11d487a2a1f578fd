using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;
using Dropwell.Game.Background;

namespace Dropwell.Game.Enemies.Greens;

/// <summary>
/// The flower a seed bursts into: three waves of small drops, each more numerous and reaching
/// farther than the last, swinging out and back while the pattern turns. Each wave lights a ring
/// on the background and a last ring closes the burst. It is nothing the player can touch itself.
/// </summary>
public sealed class GreenBurst : Component
{
    int N = 6;
    float rad = 5f;
    float angVel = 2f;
    float phaseVel = 5f;
    float deltaAngle;
    TemplateKey GreenSplitObj = GreenTemplates.Split;
    GameSystem? GS;

    static readonly Rgba WaveColor1 = new(0.68f, 0.8113f, 0.1415f, 1f);
    static readonly Rgba WaveColor2 = new(0.8509f, 0.9764f, 0.3372f, 1f);

    /// <summary>The wave now being sent (1..3), 4 once the last ring is made.</summary>
    public int Wave { get; private set; }

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        GreenSplitObj = GreenTemplates.Split;
        StartCoroutine(GreenBurstCoroutine());
    }

    public override void OnUpdate()
    {
        if (GS != null && !GS.Gaming()) Scene.Destroy(GameObject);
    }

    public IEnumerator<Wait> GreenBurstCoroutine()
    {
        float cycle = 2f * MathF.PI / phaseVel;
        Wave = 1;
        SendWave(N, 2f * MathF.PI, rad / 3f, angVel / 3f, WaveColor1, 0.6f, 6f, 0.9f);
        yield return Wait.Seconds(cycle);
        Wave = 2;
        SendWave(2 * N, MathF.PI, rad * 0.5f, angVel * 0.5f, WaveColor2, 1.2f, 9f, 1.2f);
        yield return Wait.Seconds(cycle);
        Wave = 3;
        // 2.0944057 is a hair more than 2π/3, so the last wave's splits overshoot the full circle very slightly.
        SendWave(3 * N, 2.0944057f, rad, angVel, WaveColor2, 1.6f, 9f, 1.2f);
        yield return Wait.Seconds(cycle);
        Wave = 4;
        AddRing(WaveColor2, 0.8f, 8f, 1f);
        Scene.Destroy(GameObject);
    }

    void SendWave(int count, float spread, float maxRad, float angularVel, Rgba ring, float s, float r, float l)
    {
        deltaAngle = spread / N;
        var p = Position;
        for (int i = 0; i < count; i++)
        {
            var go = Scene.Instantiate(GreenSplitObj, p);
            var split = go?.Get<GreenSplit>();
            if (split == null) continue;
            split.centerPos = p.XY();
            split.maxRad = maxRad;
            split.phaseVel = phaseVel;
            split.angle = deltaAngle * i;
            split.angularVel = angularVel;
        }
        AddRing(ring, s, r, l);
    }

    void AddRing(Rgba c, float s, float r, float l)
    {
        var bs = Find<BackgroundSystem>();
        if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Ring, c.WithAlpha(1f), s, r, l, Position.XY(), 0));
    }
}
