using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Sequences;

/// <summary>
/// Runs the scene's timed sequences. Starting one runs its steps up to its first wait at once,
/// inside the call that starts it. After that it is resumed once per frame, after the contacts
/// and before the late step, when its wait is over. A sequence whose object is destroyed ends.
/// An ended sequence (run out, stopped, or its owner gone) has its enumerators disposed, so a
/// <c>finally</c> in it runs; what the runner kept for it is reused, so starting a sequence
/// allocates nothing here (the iterator its method makes aside).
/// </summary>
public sealed class SequenceRunner
{
    readonly Scene scene;
    readonly List<SequenceState> running = new(64);
    readonly Stack<SequenceState> spare = new(64);
    const double Epsilon = 1e-6;

    /// <summary>The sequences' states made with the runner: as many as a busy level runs at once, so that none is made in play.</summary>
    public const int StatesMadeAhead = 64;

    internal SequenceRunner(Scene scene)
    {
        this.scene = scene;
        for (int i = 0; i < StatesMadeAhead; i++) spare.Push(new SequenceState(this));
    }

    public int Count => running.Count;

    /// <summary>The sequences in the order they were started, ended ones included until the next pass drops them.</summary>
    internal IReadOnlyList<SequenceState> RunningForTests() => running;

    public Sequence Start(GameObject owner, IEnumerator<Wait> routine)
    {
        var s = spare.Count > 0 ? spare.Pop() : new SequenceState(this);
        s.Begin(owner, routine);
        var handle = new Sequence(s);
        if (!owner.IsAlive)
        {
            Finish(s);
            Release(s);
            return handle;
        }
        Advance(s);
        if (!s.Finished) running.Add(s);
        else Release(s);
        return handle;
    }

    /// <summary>Stops every sequence owned by this object.</summary>
    public void StopAll(GameObject owner)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Owner == owner && !running[i].Finished) Finish(running[i]);
    }

    /// <summary>Ends a sequence: it runs no further step, and its enumerators are disposed (after the step that is running, if it stopped itself).</summary>
    internal void Finish(SequenceState s)
    {
        s.Finished = true;
        if (!s.executing) s.DisposeAll();
    }

    /// <summary>Gives an ended sequence's state back for reuse; values taken for the old one now read it as ended.</summary>
    void Release(SequenceState s)
    {
        s.DisposeAll();
        s.Run++;
        s.Owner = null!;
        s.wait = default;
        spare.Push(s);
    }

    internal void Step()
    {
        // Sequences started during this pass were already advanced by Start; they run again next frame.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.Finished) continue;
            if (!s.OwnerAlive) { Finish(s); continue; }
            if (Ready(s)) Advance(s);
        }
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Finished) Release(s);
            else running[w++] = s;
        }
        running.RemoveRange(w, running.Count - w);
    }

    internal void RemoveDead()
    {
        for (int i = 0; i < running.Count; i++)
            if (!running[i].Finished && !running[i].OwnerAlive) Finish(running[i]);
    }

    bool Ready(SequenceState s)
    {
        switch (s.wait.Kind)
        {
            case WaitKind.Seconds:
                return scene.Clock.TimeExact + Epsilon >= s.waitEnd;
            case WaitKind.RealSeconds:
            case WaitKind.RealAt:
                return scene.Clock.RealTimeExact + Epsilon >= s.waitEnd;
            case WaitKind.Until:
                return scene.Clock.Frame > s.waitFrame && s.wait.Condition!();
            default:
                return scene.Clock.Frame > s.waitFrame;
        }
    }

    void Advance(SequenceState s)
    {
        while (true)
        {
            if (s.Finished) return;
            if (!s.OwnerAlive) { Finish(s); return; }
            var top = s.stack.Peek();
            bool more;
            s.executing = true;
            try { more = top.MoveNext(); }
            finally { s.executing = false; }
            // stopped from inside its own step: its enumerators are disposed now that the step is over
            if (s.Finished) { s.DisposeAll(); return; }
            if (!more)
            {
                s.stack.Pop().Dispose();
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
                case WaitKind.RealSeconds:
                    s.waitEnd = scene.Clock.RealTimeExact + y.Duration;
                    s.wait = y.Duration <= 0 ? Wait.Frame : y;
                    return;
                case WaitKind.RealAt:
                    s.waitEnd = y.At;
                    s.wait = y;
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
                    string name = s.Name;
                    Finish(s);
                    throw new InvalidOperationException($"The sequence {name} yielded {y.Kind}, which is not a wait (use Wait.Frame, Wait.Seconds, Wait.RealSeconds, Wait.Until or Wait.For).");
            }
        }
    }
}
