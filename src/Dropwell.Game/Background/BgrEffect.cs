using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Game;

namespace Dropwell.Game.Background;

/// <summary>
/// One background effect: what it draws, its colour (stored saturated), strength, size, life and
/// centre. It starts at the moment it is made, not when it is added.
/// </summary>
public sealed class BgrEffect
{
    public enum Type
    {
        Single = 0, Circle = 1, Focus = 2, Ring = 3, OutSide = 4, InnerRing = 5, OuterRing = 6,
        MemRing = 7, Boundary = 8, BoundaryCircle = 9, CrossBomb = 10, CrossCircle = 11,
    }

    public Type type;
    public Rgba color;
    public float strength;
    public float radius;
    public float life;
    public float startTime;
    public float phase;
    public Vector2 pos;
    public int memIndex;

    /// <param name="now">The current play time (the scene clock's t).</param>
    public BgrEffect(float now, Type t, Rgba c, float s, float r, float l, Vector2 p, int mI)
    {
        type = t;
        color = StandardColors.Adjust(c);
        strength = s;
        radius = r;
        life = l;
        startTime = now;
        pos = p;
        phase = 0;
        memIndex = mI;
    }
}
