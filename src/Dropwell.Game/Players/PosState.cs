using System.Numerics;

namespace Dropwell.Game.Players;

/// <summary>One entry of a position history: where, and when.</summary>
public readonly struct PosState
{
    public readonly float tim;
    public readonly Vector3 pos;

    public PosState(Vector3 p, float t)
    {
        pos = p;
        tim = t;
    }

    /// <summary>
    /// Appends where its owner is now to a position history, forgets what is older than
    /// <paramref name="keep"/> seconds, and returns the oldest place kept: where a rewind leads. The
    /// entry just added always stays, even with a rewind time of zero or less.
    /// </summary>
    public static Vector3 Record(Queue<PosState> history, Vector3 p, float now, float keep)
    {
        history.Enqueue(new PosState(p, now));
        while (history.Count > 1 && history.Peek().tim < now - keep) history.Dequeue();
        return history.Peek().pos;
    }
}
