using System.Numerics;

namespace Dropwell.Engine.Input;

/// <summary>One touch in one frame. Screen pixels, origin at the bottom-left, y up.</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    /// <summary>Movement since the previous frame, pixels.</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}
