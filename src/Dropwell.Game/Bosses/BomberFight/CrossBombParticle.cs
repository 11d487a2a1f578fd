using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Players;

namespace Dropwell.Game.Bosses.BomberFight;

/// <summary>
/// One particle of a burst: it flies straight along its row or column at 30 units a second and is
/// retired without score once it is far outside the field, unless a contact kills it first.
/// </summary>
public sealed class CrossBombParticle : Component
{
    float vel = 30f;
    public Vector2 vec;
    EnemyController? EC;

    internal float Speed => vel;

    public override void OnStart()
    {
        EC = GetComponent<EnemyController>();
        // the enemy controller, set up just before, has made the drop
        var dg = GameObject.GetInChildren<DropGraphics>();
        if (dg != null) dg.fadeSpeed = 4f;
    }

    public override void OnUpdate()
    {
        var d = vel * DeltaTime;
        Position += new Vector3(vec.X * d, vec.Y * d, 0);
        var p = Position;
        if (MathF.Abs(p.X) > 30f || MathF.Abs(p.Y) > 20f) EC?.Kill(false);
    }
}
