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
}
