using System.Numerics;

namespace Dropwell.Engine.Core;

/// <summary>Small vector helpers on top of System.Numerics (Vec2 = Vector2, Vec3 = Vector3).</summary>
public static class Vec
{
    /// <summary>Unit vector, or zero for vectors shorter than 0.00001.</summary>
    public static Vector2 Normalized(this Vector2 v)
    {
        float m = v.Length();
        return m < 0.00001f ? Vector2.Zero : v / m;
    }

    public static Vector3 Normalized(this Vector3 v)
    {
        float m = v.Length();
        return m < 0.00001f ? Vector3.Zero : v / m;
    }

    /// <summary>v scaled down to length r if longer, else unchanged.</summary>
    public static Vector2 ClampLength(this Vector2 v, float r)
    {
        float m = v.Length();
        return m > r && m > 0 ? v * (r / m) : v;
    }

    public static Vector3 ClampLength(this Vector3 v, float r)
    {
        float m = v.Length();
        return m > r && m > 0 ? v * (r / m) : v;
    }

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
}
