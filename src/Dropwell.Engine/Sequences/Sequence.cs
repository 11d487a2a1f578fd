using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Sequences;

/// <summary>
/// A started timed sequence: an enumerator of waits owned by an object; it ends with its object.
/// The runner reuses what it keeps of a sequence once it has ended, so this value remembers which
/// run it was given for: an ended one stays ended, whatever runs in its place later.
/// </summary>
public readonly struct Sequence
{
    readonly SequenceState? state;
    readonly int run;

    internal Sequence(SequenceState state)
    {
        this.state = state;
        run = state.Run;
    }

    bool Current => state != null && state.Run == run;

    /// <summary>The object that owns the sequence, or null once the sequence has ended and its place was reused.</summary>
    public GameObject? Owner => Current ? state!.Owner : null;

    public bool Finished => !Current || state!.Finished;

    /// <summary>
    /// When the timed wait the sequence is in ends, on the clock it waits on (play time for
    /// <see cref="Wait.Seconds"/>, real time for the real waits); NaN when it is in no timed wait or has ended.
    /// </summary>
    public double WaitEnd => Current && !state!.Finished && state.wait.Kind is WaitKind.Seconds or WaitKind.RealSeconds or WaitKind.RealAt ? state.waitEnd : double.NaN;

    /// <summary>Stops the sequence; its remaining steps never run, and its enumerators are disposed (their <c>finally</c> blocks run).</summary>
    public void Stop()
    {
        if (Current && !state!.Finished) state.Runner.Finish(state);
    }

    /// <summary>The sequence's own name (the iterator method's) and its owner, for error messages.</summary>
    public string Name => Current ? state!.Name : "(ended sequence)";

    /// <summary>The iterator method behind an enumerator ("<c>&lt;Fall&gt;d__3</c>" is "Fall").</summary>
    internal static string NameOf(IEnumerator<Wait>? routine)
    {
        if (routine == null) return "(ended sequence)";
        string n = routine.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open + 1 ? n[(open + 1)..close] : n;
    }
}

/// <summary>What the runner keeps of one sequence; reused for a later sequence once this one has ended and left the runner.</summary>
internal sealed class SequenceState
{
    internal readonly SequenceRunner Runner;
    internal readonly Stack<IEnumerator<Wait>> stack = new(2);
    internal Wait wait;
    internal double waitEnd;
    internal long waitFrame;
    /// <summary>Counts the sequences this state has carried, so that a <see cref="Sequence"/> of an earlier one is told apart.</summary>
    internal int Run;
    /// <summary>True while one of its enumerators is running: it is disposed only once that step has returned.</summary>
    internal bool executing;
    internal bool Finished;
    internal GameObject Owner = null!;
    int ownerLife;

    internal SequenceState(SequenceRunner runner) => Runner = runner;

    internal void Begin(GameObject owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        ownerLife = owner.Life;
        Finished = false;
        wait = default;
        waitEnd = 0;
        waitFrame = 0;
        stack.Push(routine);
    }

    internal bool OwnerAlive => Owner.IsAlive && Owner.Life == ownerLife;

    internal string Name => Sequence.NameOf(stack.Count > 0 ? stack.Peek() : null) + " on " + Owner;

    /// <summary>Disposes every enumerator still on the stack, innermost first, so their <c>finally</c> blocks run.</summary>
    internal void DisposeAll()
    {
        while (stack.Count > 0) stack.Pop().Dispose();
    }
}
