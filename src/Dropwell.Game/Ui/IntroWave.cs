using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;
using Dropwell.Engine.Sequences;

namespace Dropwell.Game.Ui;

/// <summary>
/// The title's opening wave: a line that is empty at rest and three times grows from its centre into
/// a wave packet (a running cosine ripple under a bell envelope), each time wider and finer, then
/// flattens and shrinks away. It plays once when the scene starts; the line is rebuilt every frame
/// into the same point list.
/// </summary>
public sealed class IntroWave : Component
{
    float rMax;
    float amp;
    float spatialFreq = 3f;
    float timeFreq = 20f;
    float sigma = 1.5f;
    public float step = 0.01f;
    Line? LR;

    Func<float>? getR, getAmp;
    Action<float>? setR, setAmp;

    public float RMax => rMax;
    public float Amp => amp;
    public float SpatialFreq => spatialFreq;

    /// <summary>Sets the line's half-width and amplitude directly (checking the line's shape).</summary>
    internal void SetShape(float halfWidth, float amplitude)
    {
        rMax = halfWidth;
        amp = amplitude;
    }

    public float GaussianDistribution(float x) => 0.398942f / sigma * MathF.Exp(-x * x / (2f * sigma * sigma));

    public override void OnStart()
    {
        getR = () => rMax; setR = v => rMax = v;
        getAmp = () => amp; setAmp = v => amp = v;
        StartCoroutine(WaveCoroutine());
        LR = GetComponent<Line>();
        // the widest swell is 24 units across: the list never grows after this
        if (LR != null && step > 0f) LR.points.Capacity = Math.Max(LR.points.Capacity, (int)(24f / step) + 2);
    }

    public override void OnUpdate() => UpdateLine();

    public void UpdateLine()
    {
        if (LR == null) return;
        var pts = LR.points;
        pts.Clear();
        if (!(step > 0f)) return;
        int n = (int)(2f * rMax / step);
        float time = t;
        for (int i = 0; i < n; i++)
        {
            float x = step * i - rMax;
            float y = amp * GaussianDistribution(x) * MathF.Cos(x * spatialFreq + timeFreq * time);
            pts.Add(new Vector2(x, y));
        }
    }

    void Swell(float width)
    {
        Scene.Animations.Float(gameObject, getR!, setR!, width, 0.5f);
        Scene.Animations.Float(gameObject, getAmp!, setAmp!, 13f, 0.5f);
    }

    IEnumerator<Wait> Fall()
    {
        Scene.Animations.Float(gameObject, getAmp!, setAmp!, 0f, 0.5f);
        yield return Wait.Seconds(0.2f);
        Scene.Animations.Float(gameObject, getR!, setR!, 0f, 0.2f);
        yield return Wait.Seconds(0.8f);
    }

    public IEnumerator<Wait> WaveCoroutine()
    {
        yield return Wait.Seconds(1f);
        Swell(6f);
        yield return Wait.Seconds(0.8f);
        yield return Wait.For(Fall());

        spatialFreq = 10f;
        Swell(8f);
        yield return Wait.Seconds(0.8f);
        yield return Wait.For(Fall());

        spatialFreq = 20f;
        Swell(12f);
        yield return Wait.Seconds(0.8f);
        yield return Wait.For(Fall());

        yield return Wait.Seconds(2f);
    }
}
