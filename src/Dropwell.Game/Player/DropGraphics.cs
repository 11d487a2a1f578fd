/*
 * Drives a drop's opacity and trail sizes from its colour, its length settings and the object's
 * world scale. Creators set the colour and lengths before OnStart, which finds the sprite and
 * trails and removes a trail whose length is zero. OnUpdate then resizes the trails and moves
 * fadeRate, and UpdateColor passes the result to head, line and tail. OnLateUpdate gives the
 * tail's material its screen position.
 */
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;

namespace Dropwell.Game.Player;

/// <summary>
/// The look of every drop: a head sprite with a wide "Tail" trail and a thin "Line" trail behind
/// it. It fades in when made; <see cref="Fade(Vector2)"/> detaches it so it drifts on, fades out
/// three times as fast and then destroys itself.
/// </summary>
public sealed class DropGraphics : Component
{
    Trail? tail;
    Trail? line;
    public float _tailLength = 1f;
    public float lineWidth = 1f;
    public float lineLength = 1f;
    Sprite? sr;
    public Rgba _basicColor = new(0, 0, 0, 0);
    /// <summary>
    /// The hidden share of the drop: 1 is invisible and 0 is fully shown. It starts at 1 so that a
    /// new drop fades in.
    /// </summary>
    float fadeRate = 1f;
    public float fadeSpeed = 1f;
    bool fading;
    Vector2 fadeVec;
    [KeepOnRecycle] Gradient? gradient;

    public float FadeRate => fadeRate;
    public bool Fading => fading;
    public Vector2 FadeVec => fadeVec;
    public Trail? TailTrail => tail;
    public Trail? LineTrail => line;
    public Sprite? Head => sr;

    float S => gameObject.worldScale.X;

    public float tailLength
    {
        get => _tailLength;
        set
        {
            _tailLength = value;
            // Before OnStart there is no tail yet, so the value is only stored and OnStart applies
            // it.
            if (tail != null && tail.IsAlive) tail.time = value * 0.18f * S;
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

    Rgba Shown => new(_basicColor.r, _basicColor.g, _basicColor.b, _basicColor.a * (1f - fadeRate));

    public void UpdateColor()
    {
        var k = Shown;
        var g = SetGradient(k);
        if (sr != null) sr.color = k;
        if (line != null && line.IsAlive) line.gradient = g;
        if (tail != null && tail.IsAlive) tail.Material.SetColor("_Color", k);
    }

    /// <summary>
    /// A gradient of one colour key (the colour at time 0) and one alpha key (1 − fadeRate): the
    /// line's opacity follows only the fade. The gradient object is reused, so nothing is allocated per frame.
    /// </summary>
    public Gradient SetGradient(Rgba color)
    {
        gradient ??= new Gradient();
        gradient.colorKeys.Clear();
        gradient.alphaKeys.Clear();
        gradient.colorKeys.Add((0f, color.r, color.g, color.b));
        gradient.alphaKeys.Add((0f, 1f - fadeRate));
        // Callers share this one object, and the next call overwrites its keys.
        return gradient;
    }

    public void UpdateTailMaterial()
    {
        if (tail == null || !tail.IsAlive) return;
        var view = Scene.View;
        float h = view.screenHeight;
        var sp = view.WorldToScreen(gameObject.position);
        tail.Material.SetFloat("_Rad", h * 0.016f * S);
        tail.Material.SetFloat("_CenPosX", sp.X);
        // Flips the vertical axis: with a height of 1000, a screen Y of 300 becomes 700.
        tail.Material.SetFloat("_CenPosY", h - sp.Y);
    }

    public void Fade(Vector2 fv)
    {
        gameObject.Detach();
        fadeVec = fv;
        float m = fv.Length();
        // Above speed 8 the fade quickens with the drift. At 16, fadeSpeed is 2 and a fully shown
        // drop is gone in 1/6 s, after about 2.7 units, the same distance as at 8. Slower drifts
        // keep the current fadeSpeed.
        if (m > 8f) fadeSpeed = m * 0.125f;
        fading = true;
    }

    public void Fade() => Fade(Vector2.Zero);

    public override void OnCreate()
    {
        gameObject.localPosition = Vector3.Zero;
        gameObject.localScale = Vector3.One;
    }

    public override void OnStart()
    {
        tail = gameObject.FindChild("Tail")?.Get<Trail>();
        line = gameObject.FindChild("Line")?.Get<Trail>();
        sr = gameObject.Get<Sprite>();
        float s = S;
        if (_tailLength != 0)
        {
            if (tail != null) { tail.time = _tailLength * 0.18f * s; tail.widthMultiplier = 0.6f * s; }
        }
        else
        {
            if (tail != null) Scene.Destroy(tail.gameObject);
            // OnUpdate tests only for null, so the reference must be cleared along with the
            // object. Setting a length later does not bring the trail back.
            tail = null;
        }
        if (lineLength != 0)
        {
            if (line != null) { line.time = lineLength * 2.2f; line.widthMultiplier = lineWidth * 0.024f * s; }
        }
        else
        {
            if (line != null) Scene.Destroy(line.gameObject);
            line = null;
        }
    }

    public override void OnUpdate()
    {
        float s = S;
        // Recomputed every frame, so a change of scale or a direct write to _tailLength takes
        // effect.
        if (tail != null) { tail.time = _tailLength * 0.18f * s; tail.widthMultiplier = 0.62f * s; }
        if (line != null) { line.time = lineLength * 2.2f; line.widthMultiplier = lineWidth * 0.024f * s; }
        if (fading)
        {
            position += new Vector3(fadeVec.X, fadeVec.Y, 0) * dt;
            fadeRate += dt * fadeSpeed * 3f;
            UpdateColor();
            if (fadeRate >= 1f) Scene.Destroy(gameObject);
        }
        else if (fadeRate > 0)
        {
            // The last step may land just below 0, which ends the fade-in.
            fadeRate -= dt * fadeSpeed;
            UpdateColor();
        }
    }

    public override void OnLateUpdate() => UpdateTailMaterial();
}
