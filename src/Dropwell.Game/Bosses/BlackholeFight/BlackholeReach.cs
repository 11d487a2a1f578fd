using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Bosses.BlackholeFight;

/// <summary>
/// A faint ring round the black hole where its pull is as fast as the player: inside it the player
/// can no longer pull away. It follows the hole's size as the hole grows and shrinks.
/// </summary>
public sealed class BlackholeReach : Component
{
    /// <summary>The player's top speed, world units per second (set by the template).</summary>
    public float playerSpeed = 9f;
    BlackholeBoss? boss;
    Sprite? sr;

    public override void OnStart()
    {
        boss = GameObject.Parent?.Get<BlackholeBoss>();
        sr = GetComponent<Sprite>();
        Apply();
    }

    // only the picture shows the ring
    public override void OnUpdate()
    {
        if (Scene.Drawn) Apply();
    }

    /// <summary>The distance at which the pull of a hole of this strength equals <paramref name="speed"/>.</summary>
    public static float Radius(float gPower, float pullFactor, float speed) =>
        speed <= 0f ? 0f : MathF.Pow(gPower * pullFactor / speed, 1f / 1.3f);

    void Apply()
    {
        if (boss == null || sr == null) return;
        float r = Radius(boss.basicGPower, boss.PullFactor, playerSpeed);
        float s = MathF.Max(1e-4f, boss.GameObject.WorldScale.X);
        float d = 2f * r / s;
        sr.Size = new Vector2(d, d);
    }
}
