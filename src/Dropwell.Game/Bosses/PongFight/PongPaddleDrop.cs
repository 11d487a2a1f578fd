using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Bosses.PongFight;

/// <summary>
/// One drop of a paddle: its collider is where the paddle meets the balls, so it tells the paddle
/// when a contact begins and ends.
/// </summary>
public sealed class PongPaddleDrop : Component
{
    PongPaddle? paddle;

    public override void OnCreate() => paddle = GameObject.GetInParent<PongPaddle>();

    public override void OnContactBegin(Collider other)
    {
        paddle ??= GameObject.GetInParent<PongPaddle>();
        paddle?.DropContactBegin(other);
    }

    public override void OnContactEnd(Collider other) => paddle?.DropContactEnd(other);
}
