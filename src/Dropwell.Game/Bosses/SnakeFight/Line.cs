using System.Numerics;
using Dropwell.Engine.Core;

namespace Dropwell.Game.Bosses.SnakeFight;

/// <summary>One straight piece of the snake's path, from where the leader turned into it to where it turned out of it.</summary>
public struct Line
{
    public Vector3 stPos;
    public Vector3 edPos;

    public Line(Vector3 st, Vector3 ed)
    {
        stPos = st;
        edPos = ed;
    }

    public void SetEd(Vector3 pos) => edPos = pos;

    public readonly float Length() => (edPos - stPos).Length();

    /// <summary>The point <paramref name="len"/> along the piece; past its end, the end. A piece of no length is its start.</summary>
    public readonly Vector3 GetPos(float len)
    {
        if (len > Length()) return edPos;
        return stPos + len * (edPos - stPos).Normalized();
    }
}
