using System.Numerics;
using Dropwell.Engine.Scene;

namespace Dropwell.Engine.Physics;

/// <summary>
/// A circle trigger collider. Two colliders whose circles overlap are in contact; every component
/// on both objects is told when the contact begins, every frame while it lasts, and when it ends
/// (the two circles part, a collider is switched off, or either object is destroyed).
/// </summary>
public sealed class Collider : Component
{
    /// <summary>Radius at scale 1, world units; scaled by the larger of the object's world x and y scale.</summary>
    public float radius = 0.5f;
    public Vector2 offset;
    public bool enabled = true;
    internal int contactId;

    public GameObject Other => gameObject;
    public string tag => gameObject.tag;
    public string name => gameObject.name;

    public float WorldRadius
    {
        get
        {
            var s = gameObject.worldScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vector2 WorldCenter
    {
        get
        {
            var p = offset == Vector2.Zero ? gameObject.position : gameObject.TransformPoint(new Vector3(offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }
}
