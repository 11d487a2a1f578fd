using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Sequences;

/// <summary>
/// Runs the scene's timed sequences. Starting one runs its steps up to its first wait at once,
/// inside the call that starts it. After that it is resumed once per frame, after the contacts
/// and before the late step, when its wait is over. A sequence whose object is destroyed ends.
/// </summary>
public sealed class SequenceRunner
{
    readonly Scene scene;
    readonly List<Sequence> running = new();
    const double Epsilon = 1e-6;

    internal SequenceRunner(Scene scene) => this.scene = scene;

    public int Count => running.Count;

    public Sequence Start(GameObject owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.IsAlive) { s.Finished = true; return s; }
        Advance(s);
        if (!s.Finished) running.Add(s);
        return s;
    }

    /// <summary>Stops every sequence owned by this object.</summary>
    public void StopAll(GameObject owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner) running[i].Finished = true;
    }

    internal void Step()
    {
        // Sequences started during this pass were already advanced by Start; they run again next frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.Finished || !s.Owner.IsAlive) { s.Finished = true; continue; }
            if (Ready(s)) Advance(s);
        }
        running.RemoveAll(static s => s.Finished);
    }

    internal void RemoveDead()
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].Owner.IsAlive) running[i].Finished = true;
    }

    bool Ready(Sequence s)
    {
        switch (s.wait.Kind)
        {
            case WaitKind.Seconds:
                return scene.Clock.TimeExact + Epsilon >= s.waitEnd;
            case WaitKind.Until:
                return scene.Clock.Frame > s.waitFrame && s.wait.Condition!();
            default:
                return scene.Clock.Frame > s.waitFrame;
        }
    }

    void Advance(Sequence s)
    {
        while (true)
        {
            if (s.Finished || !s.Owner.IsAlive) { s.Finished = true; return; }
            var top = s.stack.Peek();
            if (!top.MoveNext())
            {
                s.stack.Pop();
                if (s.stack.Count == 0) { s.Finished = true; return; }
                continue;
            }
            var y = top.Current;
            s.waitFrame = scene.Clock.Frame;
            switch (y.Kind)
            {
                case WaitKind.Nested:
                    s.stack.Push(y.Inner!);
                    continue;
                case WaitKind.Seconds:
                    s.waitEnd = scene.Clock.TimeExact + y.Duration;
                    s.wait = y.Duration <= 0 ? Wait.Frame : y;
                    return;
                case WaitKind.Until:
                    s.wait = y;
                    // a condition that already holds does not wait at all
                    if (y.Condition!()) continue;
                    return;
                case WaitKind.Frame:
                    s.wait = y;
                    return;
                default:
                    s.Finished = true;
                    throw new InvalidOperationException($"The sequence {s.Name} yielded {y.Kind}, which is not a wait (use Wait.Frame, Wait.Seconds, Wait.Until or Wait.For).");
            }
        }
    }
}
