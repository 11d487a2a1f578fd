using System.Collections;

namespace Dropwell.Engine.Sequences;

/// <summary>
/// A sequence its owner keeps and begins again at each start, so that starting it allocates nothing
/// (an iterator method makes an object at every call): its steps are a method that goes on from
/// <see cref="Step"/> and says what to wait for next in <see cref="Current"/>. The runner treats it
/// as any other sequence; stopping it (or its owner's end) ends it until it is begun again.
/// </summary>
public abstract class KeptSequence : IEnumerator<Wait>
{
    /// <summary>True from its start to its end.</summary>
    public bool Running { get; private set; }

    /// <summary>What the step just run waits for.</summary>
    public Wait Current { get; set; }
    object IEnumerator.Current => Current;

    /// <summary>Where the steps are: 0 at each start.</summary>
    public int Step;

    /// <summary>Readies it to run from its first step; the caller hands it to the runner.</summary>
    protected void Restart()
    {
        Step = 0;
        Running = true;
    }

    /// <summary>Runs the steps up to the next wait (true, with <see cref="Current"/> set) or to the end (false).</summary>
    protected abstract bool Next();

    public bool MoveNext()
    {
        if (!Running) return false;
        if (Next()) return true;
        Running = false;
        return false;
    }

    public void Reset() => throw new NotSupportedException();
    public void Dispose() => Running = false;
}
