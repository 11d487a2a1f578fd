using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Animation;

/// <summary>Animates a float through a getter and a setter.</summary>
public sealed class FloatTween : Tween
{
    readonly Func<float> get;
    readonly Action<float> set;
    float to;
    float from;

    public FloatTween(GameObject owner, Func<float> get, Action<float> set, float to, float duration) : base(owner, duration)
    {
        this.get = get; this.set = set; this.to = to;
    }

    /// <summary>The same value animated again, to <paramref name="target"/>, as a new animation would (see <see cref="Animator.Restart"/>).</summary>
    internal void Renew(float target, float duration)
    {
        Renew(duration);
        to = target;
    }

    protected override void Begin() => from = get();
    protected override void Apply(float k, float x) => set(k >= 1f ? to : from + (to - from) * k);
}

/// <summary>Animates a colour through a getter and a setter.</summary>
public sealed class ColorTween : Tween
{
    readonly Func<Rgba> get;
    readonly Action<Rgba> set;
    Rgba to;
    Rgba from;

    public ColorTween(GameObject owner, Func<Rgba> get, Action<Rgba> set, Rgba to, float duration) : base(owner, duration)
    {
        this.get = get; this.set = set; this.to = to;
    }

    /// <summary>The same colour animated again, to <paramref name="target"/>, as a new animation would.</summary>
    internal void Renew(Rgba target, float duration)
    {
        Renew(duration);
        to = target;
    }

    protected override void Begin() => from = get();
    protected override void Apply(float k, float x) => set(k >= 1f ? to : Rgba.Lerp(from, to, k));
}

/// <summary>Moves an object's world position to a target.</summary>
public sealed class MoveTween : Tween
{
    readonly Vector3 to;
    readonly bool local;
    Vector3 from;

    public MoveTween(GameObject owner, Vector3 to, float duration, bool local) : base(owner, duration)
    {
        this.to = to; this.local = local;
    }

    protected override void Begin() => from = local ? Owner.LocalPosition : Owner.Position;

    protected override void Apply(float k, float x)
    {
        var p = k >= 1f ? to : Vector3.Lerp(from, to, k);
        if (local) Owner.LocalPosition = p; else Owner.Position = p;
    }
}

/// <summary>Scales an object's local scale to a target.</summary>
public sealed class ScaleTween : Tween
{
    Vector3 to;
    Vector3 from;

    public ScaleTween(GameObject owner, Vector3 to, float duration) : base(owner, duration) => this.to = to;

    /// <summary>The same object scaled again, to <paramref name="target"/>, as a new animation would (see <see cref="Animator.Restart(ScaleTween, Vector3, float, Ease)"/>).</summary>
    internal void Renew(Vector3 target, float duration)
    {
        Renew(duration);
        to = target;
    }

    protected override void Begin() => from = Owner.LocalScale;
    protected override void Apply(float k, float x) => Owner.LocalScale = k >= 1f ? to : Vector3.Lerp(from, to, k);
}

/// <summary>
/// Shakes an object's local position around where it stood, with an amplitude that dies out
/// over the duration; it ends back on the starting point. Offsets come from the scene's random source.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly float strength;
    readonly int vibrato;
    Vector3 origin;
    Vector3 offset;
    int lastStep = -1;

    public ShakeTween(GameObject owner, float duration, float strength, int vibrato) : base(owner, duration)
    {
        this.strength = strength; this.vibrato = Math.Max(1, vibrato);
        Ease = Ease.Linear;
    }

    protected override void Begin() => origin = Owner.LocalPosition;

    protected override void Apply(float k, float x)
    {
        if (x >= 1) { Owner.LocalPosition = origin; return; }
        int step = (int)(x * vibrato * Math.Max(Duration, 0.01f) * 10);
        if (step != lastStep)
        {
            lastStep = step;
            var r = Owner.Scene.Random;
            float a = r.Range(0, MathF.Tau);
            offset = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * strength * (1 - x);
        }
        Owner.LocalPosition = origin + offset;
    }
}
