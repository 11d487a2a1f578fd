using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Animation;

/// <summary>
/// The scene's value animations. Each is advanced once per frame after the timed sequences and
/// before the late step, and ends when its object is destroyed (the value stays where it was).
/// </summary>
public sealed class Animator
{
    readonly Scene scene;
    readonly List<Tween> running = new(64);

    internal Animator(Scene scene) => this.scene = scene;

    /// <summary>
    /// Finished or killed tweens are still counted until the next Step removes them.
    /// </summary>
    public int Count => running.Count;

    /// <summary>The animations in the order they were added, ended ones included until the next step drops them.</summary>
    internal IReadOnlyList<Tween> RunningForTests() => running;

    public T Add<T>(T tween) where T : Tween
    {
        running.Add(tween);
        tween.listed = true;
        return tween;
    }

    /// <summary>
    /// Runs an animation of a value again, to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds from the value it finds then, as <see cref="Float"/> would with the same getter and
    /// setter: whatever is left of its last run is dropped, and it goes last among the running ones,
    /// where a new one would go. So a value animated again and again makes nothing. (Not from inside
    /// an animation's own step.)
    /// </summary>
    public FloatTween Restart(FloatTween tween, float to, float duration, Ease ease = Ease.OutQuad)
    {
        tween.Renew(to, duration);
        tween.SetEase(ease);
        return Rejoin(tween);
    }

    /// <summary>The same for a colour animation (see <see cref="Color"/>).</summary>
    public ColorTween Restart(ColorTween tween, Rgba to, float duration, Ease ease = Ease.OutQuad)
    {
        tween.Renew(to, duration);
        tween.SetEase(ease);
        return Rejoin(tween);
    }

    /// <summary>The same for a scale animation (see <see cref="Scale"/>).</summary>
    public ScaleTween Restart(ScaleTween tween, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        tween.Renew(to, duration);
        tween.SetEase(ease);
        return Rejoin(tween);
    }

    T Rejoin<T>(T tween) where T : Tween
    {
        if (tween.listed) running.Remove(tween);
        return Add(tween);
    }

    public FloatTween Float(GameObject owner, Func<float> get, Action<float> set, float to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = new FloatTween(owner, get, set, to, duration);
        t.SetEase(ease);
        return Add(t);
    }

    public ColorTween Color(GameObject owner, Func<Rgba> get, Action<Rgba> set, Rgba to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = new ColorTween(owner, get, set, to, duration);
        t.SetEase(ease);
        return Add(t);
    }

    public MoveTween Move(GameObject owner, Vector3 to, float duration, Ease ease = Ease.OutQuad, bool local = false)
    {
        var t = new MoveTween(owner, to, duration, local);
        t.SetEase(ease);
        return Add(t);
    }

    public ScaleTween Scale(GameObject owner, Vector3 to, float duration, Ease ease = Ease.OutQuad)
    {
        var t = new ScaleTween(owner, to, duration);
        t.SetEase(ease);
        return Add(t);
    }

    /// <summary>
    /// Takes no ease, because ShakeTween works from linear progress and ignores the eased value.
    /// </summary>
    public ShakeTween Shake(GameObject owner, float duration, float strength, int vibrato = 10) =>
        Add(new ShakeTween(owner, duration, strength, vibrato));

    /// <summary>Stops every animation of this object.</summary>
    public void KillAll(GameObject owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Finished = true;
    }

    internal void Step()
    {
        float dt = scene.Clock.DeltaTime;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var tw = running[i];
            if (!tw.Owner.IsAlive) { tw.Finished = true; continue; }
            tw.Advance(dt);
        }
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var tw = running[i];
            if (tw.Finished) tw.listed = false;
            else running[w++] = tw;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void RemoveDead()
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].Owner.IsAlive) running[i].Finished = true;
    }
}
