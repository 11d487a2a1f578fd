using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;

namespace Dropwell.Game.Ui.Menus;

/// <summary>
/// The title's opening wave: a line that is empty at rest and three times grows from its centre into
/// a wave packet (a running cosine ripple under a bell envelope), each time wider and finer, then
/// flattens and shrinks away. It plays once when the scene starts. The line is rebuilt, into the same
/// point list, only in frames in which it is drawn: hidden (faded out with the title, or switched
/// off) it costs nothing but a look at its colour.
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

    // the shape as it stands when the frame begins (the swell's animations move it later in the frame)
    float frameR, frameAmp, frameFreq;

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
        KeepShapeForNextFrame();
    }

    public float GaussianDistribution(float x) => 0.398942f / sigma * MathF.Exp(-x * x / (2f * sigma * sigma));

    public override void OnStart()
    {
        getR = () => rMax; setR = v => rMax = v;
        getAmp = () => amp; setAmp = v => amp = v;
        StartCoroutine(WaveCoroutine());
        LR = GetComponent<Line>();
        // the widest swell is 24 units across: the list never grows after this
        if (LR != null && step > 0f) LR.Points.Capacity = Math.Max(LR.Points.Capacity, (int)(24f / step) + 2);
        KeepShapeForNextFrame();
    }

    /// <summary>
    /// After the frame's fades and animations: if the line will be drawn, it is built as the frame saw
    /// the wave when it began (the shape the animations had left at the end of the last frame).
    /// </summary>
    public override void OnLateUpdate()
    {
        if (LR != null && LR.Visible && LR.Color.A > 0f) Build(frameR, frameAmp, frameFreq);
        KeepShapeForNextFrame();
    }

    // nothing moves the shape between the end of one frame and the start of the next
    void KeepShapeForNextFrame()
    {
        frameR = rMax;
        frameAmp = amp;
        frameFreq = spatialFreq;
    }

    /// <summary>Builds the line from the wave's current shape at the current time.</summary>
    public void UpdateLine() => Build(rMax, amp, spatialFreq);

    void Build(float halfWidth, float amplitude, float freq)
    {
        if (LR == null) return;
        var pts = LR.Points;
        int n = step > 0f ? (int)(2f * halfWidth / step) : 0;
        // at rest the line is empty; once it is, there is nothing to rebuild
        if (n <= 0 && pts.Count == 0) return;
        pts.Clear();
        float time = Time;
        for (int i = 0; i < n; i++)
        {
            float x = step * i - halfWidth;
            float y = amplitude * GaussianDistribution(x) * MathF.Cos(x * freq + timeFreq * time);
            pts.Add(new Vector2(x, y));
        }
    }

    void Swell(float width)
    {
        Scene.Animations.Float(GameObject, getR!, setR!, width, 0.5f);
        Scene.Animations.Float(GameObject, getAmp!, setAmp!, 13f, 0.5f);
    }

    IEnumerator<Wait> Fall()
    {
        Scene.Animations.Float(GameObject, getAmp!, setAmp!, 0f, 0.5f);
        yield return Wait.Seconds(0.2f);
        Scene.Animations.Float(GameObject, getR!, setR!, 0f, 0.2f);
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
