using System.Numerics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Physics;

/// <summary>
/// A circle trigger collider. Two colliders whose circles overlap are in contact; every component
/// on both objects is told when the contact begins, every frame while it lasts, and when it ends
/// (the two circles part, a collider is switched off, or either object is destroyed).
/// </summary>
public sealed class Collider : Component
{
    /// <summary>Radius at scale 1, world units; scaled by the larger of the object's world x and y scale.</summary>
    public float Radius = 0.5f;
    public Vector2 Offset;
    public bool Enabled = true;
    internal int contactId;

    public string Tag => GameObject.Tag;
    public string Name => GameObject.Name;

    public float WorldRadius
    {
        get
        {
            var s = GameObject.WorldScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vector2 WorldCenter
    {
        get
        {
            var p = Offset == Vector2.Zero ? GameObject.Position : GameObject.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }
}
