using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Animation;

/// <summary>
/// One running value animation: from the value it found at its start to a target, over a duration,
/// with an easing. It belongs to an object and ends with it. Yield <see cref="WaitForCompletion"/>
/// in a timed sequence to wait for it.
/// </summary>
public abstract class Tween
{
    internal float elapsed;
    internal bool begun;
    /// <summary>True while the animator holds it (from its start until the step after it finished).</summary>
    internal bool listed;
    public float Duration { get; private set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    public GameObject Owner { get; }
    public bool Finished { get; internal set; }

    protected Tween(GameObject owner, float duration)
    {
        Owner = owner;
        Duration = duration;
    }

    /// <summary>Back to the state of one just made, for another run of <paramref name="duration"/> seconds.</summary>
    protected void Renew(float duration)
    {
        Duration = duration;
        Delay = 0;
        elapsed = 0;
        begun = false;
        Finished = false;
    }

    /// <summary>Stops where it is; the value keeps what it has now.</summary>
    public void Kill() => Finished = true;

    public Tween SetEase(Ease e) { Ease = e; return this; }
    public Tween SetDelay(float d) { Delay = d; return this; }

    Func<bool>? finishedTest;

    /// <summary>A wait that ends when this animation has finished (its test is made once per animation).</summary>
    public Sequences.Wait WaitForCompletion() => Sequences.Wait.Until(finishedTest ??= () => Finished);

    internal void Advance(float dt)
    {
        if (Finished) return;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            dt = -Delay;
            Delay = 0;
        }
        if (!begun) { begun = true; Begin(); }
        elapsed += dt;
        float x = Duration <= 0 ? 1 : MathF.Min(1, elapsed / Duration);
        Apply(x >= 1 ? 1 : EaseFunctions.Apply(Ease, x), x);
        if (x >= 1) Finished = true;
    }

    /// <summary>Captures the start value (when the animation actually begins, after its delay).</summary>
    protected abstract void Begin();

    /// <summary>Applies eased progress k (0..1; at 1 the value lands exactly on the target); x is the linear progress.</summary>
    protected abstract void Apply(float k, float x);
}
