using System.Diagnostics;
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Players;

/// <summary>
/// The look of every drop: a head sprite with a wide "Tail" trail and a thin "Line" trail behind
/// it. It fades in when made; <see cref="Fade(Vector2)"/> detaches it so it drifts on, fades out
/// three times as fast and then destroys itself.
/// </summary>
public sealed class DropGraphics : Component, IBeforePicture, IFrameEnd
{
    Trail? tail;
    Trail? line;
    public float _tailLength = 1f;
    public float lineWidth = 1f;
    public float lineLength = 1f;
    Sprite? sr;
    public Rgba _basicColor = new(0, 0, 0, 0);
    float fadeRate = 1f;
    public float fadeSpeed = 1f;
    bool fading;
    Vector2 fadeVec;
    // made with the drop (one made ahead included), not at its first change of colour
    [KeepOnRecycle] readonly Gradient gradient = new();

    public float FadeRate => fadeRate;
    public bool Fading => fading;
    public Vector2 FadeVec => fadeVec;
    public Trail? TailTrail => tail;
    public Trail? LineTrail => line;
    public Sprite? Head => sr;

    float S => GameObject.WorldScale.X;

    public float tailLength
    {
        get => _tailLength;
        set
        {
            _tailLength = value;
            if (tail != null && tail.IsAlive) tail.Lifetime = value * 0.18f * S;
        }
    }

    public Rgba basicColor
    {
        get => _basicColor;
        set
        {
            _basicColor = value;
            if (sr != null) UpdateColor();
        }
    }

    public void SetColor(Rgba c)
    {
        basicColor = c;
        UpdateColor();
    }

    Rgba Shown => new(_basicColor.R, _basicColor.G, _basicColor.B, _basicColor.A * (1f - fadeRate));

    public void UpdateColor()
    {
        var k = Shown;
        var g = SetGradient(k);
        if (sr != null) sr.Color = k;
        // the trails are parts of this drop, alive while it is (one of length 0 it let go of at
        // its start): a fading drop does this every frame, and need not read their objects
        Debug.Assert((line == null || line.IsAlive) && (tail == null || tail.IsAlive));
        if (line != null) line.Gradient = g;
        tailMaterial?.SetColor(MaterialParam.Color, k);
    }

    // the tail's parameters, kept from the start so that a fade's colour goes straight to them
    MaterialParams? tailMaterial;

    /// <summary>
    /// A gradient of one colour key (the colour at time 0) and one alpha key (1 − fadeRate): the
    /// line's opacity follows only the fade. The gradient object is reused, so nothing is allocated per frame.
    /// </summary>
    public Gradient SetGradient(Rgba color)
    {
        var g = gradient;
        var (ck, ak) = (g.ColorKeys, g.AlphaKeys);
        (float, float, float, float) c = (0f, color.R, color.G, color.B);
        (float, float) a = (0f, 1f - fadeRate);
        // its one key of each is written over in place, as every frame of a fade does
        if (ck.Count == 1) ck[0] = c; else { ck.Clear(); ck.Add(c); }
        if (ak.Count == 1) ak[0] = a; else { ak.Clear(); ak.Add(a); }
        return g;
    }

    /// <summary>
    /// The tail's shader values for the drop where it is now. Only the picture reads them, so they
    /// are worked out when a picture is built (<see cref="Scene.PreparePicture"/>), not in each step.
    /// </summary>
    public void UpdateTailMaterial()
    {
        if (tail == null || !tail.IsAlive) return;
        var go = GameObject;
        var view = go.Scene.View;
        float h = view.ScreenHeight;
        var sp = view.WorldToScreen(go.Position);
        float s = go.WorldScale.X;
        var m = tail.Material;
        m.SetFloat(MaterialParam.Rad, h * 0.016f * s);
        m.SetFloat(MaterialParam.CenPosX, sp.X);
        m.SetFloat(MaterialParam.CenPosY, h - sp.Y);
    }

    public void Fade(Vector2 fv)
    {
        GameObject.Detach();
        fadeVec = fv;
        float m = fv.Length();
        if (m > 8f) fadeSpeed = m * 0.125f;
        fading = true;
    }

    public void Fade() => Fade(Vector2.Zero);

    public override void OnCreate()
    {
        GameObject.LocalPosition = Vector3.Zero;
        GameObject.LocalScale = Vector3.One;
        // the trails sit on the drop and take their points from here, its position worked out
        // once for both
        var t = GameObject.FindChild("Tail")?.Get<Trail>();
        var l = GameObject.FindChild("Line")?.Get<Trail>();
        if (t != null) t.FedByOwner = true;
        if (l != null) l.FedByOwner = true;
        (fedTail, fedLine, feeds) = (t, l, t != null || l != null);
    }

    // the trails this drop records points for: parts of its own instance, which end with it
    // (one it destroys at its start, of length 0, it lets go of then)
    Trail? fedTail, fedLine;
    bool feeds;

    void IFrameEnd.FrameEnd(FrameClock clock)
    {
        // the points are only ever read by the picture
        if (!feeds || !Scene.Drawn) return;
        var p3 = GameObject.Position;
        var p = new Vector2(p3.X, p3.Y);
        Debug.Assert((fedTail == null || fedTail.IsAlive) && (fedLine == null || fedLine.IsAlive));
        fedTail?.RecordPoint(clock, p);
        fedLine?.RecordPoint(clock, p);
    }

    public override void OnStart()
    {
        tail = GameObject.FindChild("Tail")?.Get<Trail>();
        line = GameObject.FindChild("Line")?.Get<Trail>();
        sr = GameObject.Get<Sprite>();
        float s = S;
        if (_tailLength != 0)
        {
            if (tail != null) { tail.Lifetime = _tailLength * 0.18f * s; tail.WidthMultiplier = 0.6f * s; }
        }
        else
        {
            if (tail != null) Scene.Destroy(tail.GameObject);
            fedTail = null;
            tail = null;
        }
        tailMaterial = tail?.Material;
        if (lineLength != 0)
        {
            if (line != null) { line.Lifetime = lineLength * 2.2f; line.WidthMultiplier = lineWidth * 0.024f * s; }
        }
        else
        {
            if (line != null) Scene.Destroy(line.GameObject);
            fedLine = null;
            line = null;
        }
    }

    // what the trails' times and widths were last worked out from: while none of it changes, the
    // trails hold those values already and are not reached this frame (NaN: not yet)
    float trailsScale = float.NaN, trailsTail, trailsLineLength, trailsLineWidth;

    public override void OnUpdate()
    {
        float s = S;
        if (s != trailsScale || _tailLength != trailsTail || lineLength != trailsLineLength || lineWidth != trailsLineWidth)
        {
            if (tail != null) { tail.Lifetime = _tailLength * 0.18f * s; tail.WidthMultiplier = 0.62f * s; }
            if (line != null) { line.Lifetime = lineLength * 2.2f; line.WidthMultiplier = lineWidth * 0.024f * s; }
            (trailsScale, trailsTail, trailsLineLength, trailsLineWidth) = (s, _tailLength, lineLength, lineWidth);
        }
        if (fading)
        {
            Position += new Vector3(fadeVec.X, fadeVec.Y, 0) * DeltaTime;
            fadeRate += DeltaTime * fadeSpeed * 3f;
            UpdateColor();
            if (fadeRate >= 1f) Scene.Destroy(GameObject);
        }
        else if (fadeRate > 0)
        {
            fadeRate -= DeltaTime * fadeSpeed;
            UpdateColor();
        }
    }

    void IBeforePicture.BeforePicture() => UpdateTailMaterial();
}
