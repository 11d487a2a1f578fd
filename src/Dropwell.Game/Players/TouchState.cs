using System.Numerics;

namespace Dropwell.Game.Players;

/// <summary>One steering sample: the frame's input divided by that frame's dt, and when it was taken.</summary>
public readonly struct TouchState
{
    public readonly float tim;
    public readonly Vector2 pos;

    public TouchState(Vector2 p, float t)
    {
        pos = p;
        tim = t;
    }
}
