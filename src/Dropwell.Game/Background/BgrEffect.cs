using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Background;

/// <summary>
/// One background effect: what it draws, its colour (stored saturated), strength, size, life and
/// centre. It starts at the moment it is made, not when it is added.
/// </summary>
/// <remarks>
/// A plain value: the grid keeps the live ones side by side in one reused list, so adding an effect
/// allocates nothing. A copy kept by whoever made it stays the same effect (<see cref="Equals(BgrEffect)"/>
/// compares the serial every record gets when it is made), but it does not follow the live one: its
/// phase stays where it was. To read or change the live record use <see cref="BackgroundSystem.Live"/>.
/// </remarks>
public struct BgrEffect : IEquatable<BgrEffect>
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

    /// <summary>Tells records apart: copies of one record share it, no two records one grid makes share it (the grid numbers them).</summary>
    public readonly long serial;

    /// <param name="now">The current play time (the scene clock's t).</param>
    /// <param name="serial">The record's number among its grid's (see <see cref="BackgroundSystem.MakeEffect"/>).</param>
    public BgrEffect(float now, Type t, Rgba c, float s, float r, float l, Vector2 p, int mI, long serial)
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
        this.serial = serial;
    }

    /// <summary>The same effect: one record and its copies, whatever their phase.</summary>
    public readonly bool Equals(BgrEffect other) => serial == other.serial;
    public override readonly bool Equals(object? obj) => obj is BgrEffect e && Equals(e);
    public override readonly int GetHashCode() => serial.GetHashCode();
    public static bool operator ==(BgrEffect a, BgrEffect b) => a.Equals(b);
    public static bool operator !=(BgrEffect a, BgrEffect b) => !a.Equals(b);
}
