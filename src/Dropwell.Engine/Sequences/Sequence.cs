using System.Collections;
using Dropwell.Engine.Scene;

namespace Dropwell.Engine.Sequences;

/// <summary>A running timed sequence: an IEnumerator owned by an object. It ends with its object.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Wait? wait;
    internal double waitEnd;
    internal long waitFrame;

    public GameObject Owner { get; }
    public bool Finished { get; internal set; }

    internal Sequence(GameObject owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>Stops the sequence; its remaining steps never run.</summary>
    public void Stop() => Finished = true;
}
