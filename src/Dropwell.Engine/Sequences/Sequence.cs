using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Sequences;

/// <summary>A running timed sequence: an enumerator of waits owned by an object. It ends with its object.</summary>
public sealed class Sequence
{
    internal readonly Stack<IEnumerator<Wait>> stack = new(2);
    internal Wait wait;
    internal double waitEnd;
    internal long waitFrame;

    public GameObject Owner { get; }
    public bool Finished { get; internal set; }

    internal Sequence(GameObject owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>Stops the sequence; its remaining steps never run.</summary>
    public void Stop() => Finished = true;

    /// <summary>The sequence's own name (the iterator method's) and its owner, for error messages.</summary>
    public string Name => NameOf(stack.Count > 0 ? stack.Peek() : null) + " on " + Owner;

    /// <summary>The iterator method behind an enumerator ("<c>&lt;Fall&gt;d__3</c>" is "Fall").</summary>
    internal static string NameOf(IEnumerator<Wait>? routine)
    {
        if (routine == null) return "(ended sequence)";
        string n = routine.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open + 1 ? n[(open + 1)..close] : n;
    }
}
