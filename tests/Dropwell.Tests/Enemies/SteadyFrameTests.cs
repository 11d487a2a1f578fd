using System.Numerics;
using Dropwell.Game.Enemies;

namespace Dropwell.Tests.Enemies;

public class SteadyFrameTests
{
    [Fact]
    public void Homing_and_steady_enemies_allocate_nothing_per_frame()
    {
        var s = new EnemyScene();
        s.PlayerMark(Vector3.Zero);
        for (int i = 0; i < 12; i++)
        {
            var o = s.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(-30 + 5 * i, 40, 0));
            o.GetComponent<EnemyController>()!.minKillTime = 1e9f;
        }
        // a blue's pull and a red's flight; the blue's squares and rings are new objects and are left out
        var b = s.Spawn<Blue>("Prefabs/Enemies/Blue", new Vector3(0, -12, 0));
        b.speed = 0f;
        s.Scene.Destroy(b.gameObject.FindChild("BlueGraviteMat"));
        s.Host.Step();
        s.Scene.Sequences.StopAll(b.gameObject);
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(-5, 3, 0));
        r.vel = new Vector2(1, 0);
        r.speed = 1f;
        r.GetComponent<EnemyController>()!.minKillTime = 1e9f;
        s.Host.Run(3f); // trails and contact buffers reach their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Run(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
