namespace Dropwell.Engine.Physics;

/// <summary>
/// A broad phase to run instead of the built-in sweep, for benchmarks and tests that set other
/// ways of finding pairs against it (<see cref="ContactSystem.ReferenceBroadPhase"/>). It is handed
/// this frame's circles and names every pair that may touch; the contact pass tests each named pair
/// exactly and puts them in order, so the order of naming does not matter and a pair named twice
/// counts once. Naming too many pairs costs time, never a wrong contact; missing one loses it.
/// </summary>
internal interface IBroadPhase
{
    void FindCandidates(ContactCircles circles);
}

/// <summary>
/// The circles of one contact pass, as the contact pass measured them: centre and world radius,
/// a negative radius for a collider that is switched off or not started yet (it touches nothing).
/// Indices are the contact pass's own for this frame; <see cref="Candidate"/> takes two of them.
/// </summary>
internal readonly ref struct ContactCircles
{
    readonly ContactSystem owner;
    public readonly int Count;
    public readonly ReadOnlySpan<float> X, Y, Radius;

    internal ContactCircles(ContactSystem owner, int count, float[] x, float[] y, float[] radius)
    {
        this.owner = owner;
        Count = count;
        X = x.AsSpan(0, count);
        Y = y.AsSpan(0, count);
        Radius = radius.AsSpan(0, count);
    }

    /// <summary>Circles <paramref name="i"/> and <paramref name="j"/> may touch: test them.</summary>
    public void Candidate(int i, int j) => owner.TestPair(i, j);
}
