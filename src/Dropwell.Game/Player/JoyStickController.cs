using System.Numerics;
using Dropwell.Engine.Scene;

namespace Dropwell.Game.Player;

/// <summary>The on-screen joystick of touch play; <see cref="axis"/> is its output (length 0..1).</summary>
public sealed class JoyStickController : Component
{
    public Vector2 axis;
}
