using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.SceneCore;

/// <summary>The scene's bookkeeping: which lists a component joins, removal, order, cached transforms.</summary>
public class SceneListTests
{
    sealed class Ticker : Component
    {
        public List<string> log = null!;
        public override void OnUpdate() => log.Add(GameObject.Name);
    }

    sealed class LateOnly : Component
    {
        public List<string> log = null!;
        public override void OnLateUpdate() => log.Add("late " + GameObject.Name);
    }

    sealed class Idle : Component { }

    [Fact]
    public void Only_components_that_override_a_step_are_stepped_and_order_survives_removals()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        var objs = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            var go = h.Scene.Create("o" + i);
            go.Add<Idle>();
            if (i % 2 == 0) go.Add<Ticker>().log = log;
            if (i % 5 == 0) go.Add<LateOnly>().log = log;
            objs.Add(go);
        }
        h.Step();
        Assert.Equal(20, log.Count(l => !l.StartsWith("late")));
        Assert.Equal(8, log.Count(l => l.StartsWith("late")));

        // destroy most of them over a few frames: the lists are squeezed on the way and keep their order
        for (int i = 0; i < 36; i++) h.Scene.Destroy(objs[i]);
        h.Step();
        var late = h.Scene.Create("late");
        late.Add<Ticker>().log = log;
        h.Step();
        log.Clear();
        h.Step();
        Assert.Equal(new[] { "o36", "o38", "late" }, log);
        Assert.Equal(7, h.Scene.Count<Component>());
        Assert.Equal(4, h.Scene.Count<Idle>());
        Assert.Same(objs[36], h.Scene.FindByName("o36"));
        Assert.Null(h.Scene.FindByName("o0"));
        Assert.True(h.Scene.Objects.Count < 40);   // holes were squeezed out
    }

    [Fact]
    public void Registry_lists_hold_holes_until_squeezed_and_find_skips_them()
    {
        var h = TestHost.Empty();
        var a = h.Scene.Create("a"); a.Add<Sprite>();
        var b = h.Scene.Create("b"); var sb = b.Add<Sprite>();
        var c = h.Scene.Create("c"); c.Add<Sprite>();
        h.Step();
        h.Scene.Destroy(a);
        h.Step();
        Assert.Same(sb, h.Scene.Find<Renderer>());
        var reg = h.Scene.Registry<Renderer>();
        Assert.Equal(2, reg.LiveCount);
        Assert.Equal(new[] { "b", "c" }, Enumerable.Range(0, reg.Count).Select(i => reg[i]).Where(r => r != null).Select(r => r!.GameObject.Name));
    }

    [Fact]
    public void Delayed_and_immediate_destructions_end_in_creation_order()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        var x = h.Scene.Create("x"); x.Add<DestroyLog>().log = log;
        var y = h.Scene.Create("y"); y.Add<DestroyLog>().log = log;
        var z = h.Scene.Create("z", default, y); z.Add<DestroyLog>().log = log;
        h.Scene.Destroy(y);
        h.Scene.Destroy(x, 0.001f);
        h.Scene.Destroy(x, 5f);            // a later time does not put off an earlier one
        h.Step();
        Assert.Equal(new[] { "x", "y", "z" }, log);
    }

    sealed class DestroyLog : Component
    {
        public List<string> log = null!;
        public override void OnDestroy() => log.Add(GameObject.Name);
    }

    [Fact]
    public void Cached_world_transforms_follow_every_change_up_the_chain()
    {
        var h = TestHost.Empty();
        var root = h.Scene.Create("root", new Vector3(1, 2, 0));
        var mid = h.Scene.Create("mid", default, root);
        mid.LocalPosition = new Vector3(2, 0, 0);
        var leaf = h.Scene.Create("leaf", default, mid);
        leaf.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(4, 2, 0), leaf.Position);

        root.LocalRotation = MathF.PI / 2;           // a quarter turn of the root swings the chain up
        AssertNear(new Vector3(1, 5, 0), leaf.Position);
        Assert.Equal(MathF.PI / 2, leaf.Rotation);

        mid.LocalScale = new Vector3(2, 2, 1);
        AssertNear(new Vector3(1, 6, 0), leaf.Position);
        Assert.Equal(2f, leaf.WorldScale.X);

        root.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(0, 4, 0), leaf.Position);

        leaf.Position = new Vector3(3, 3, 0);        // setting the world position goes through the inverse
        AssertNear(new Vector3(3, 3, 0), leaf.Position);

        leaf.SetParent(root, keepWorld: true);
        AssertNear(new Vector3(3, 3, 0), leaf.Position);
        mid.LocalPosition = new Vector3(100, 0, 0);  // the old parent no longer moves it
        AssertNear(new Vector3(3, 3, 0), leaf.Position);
    }

    [Fact]
    public void Cached_world_transforms_equal_the_plain_chain_to_the_bit_whatever_was_read_or_moved_before()
    {
        // moves at every depth, reads of some objects and not others, and new parents, in a random
        // order: every read equals the world values worked out from scratch up the parent chain
        var h = TestHost.Empty();
        var rng = new Random(5);
        var objs = new List<GameObject> { h.Scene.Create("o0", new Vector3(1, 2, 0)) };
        for (int i = 1; i < 14; i++) objs.Add(h.Scene.Create("o" + i, new Vector3(i * 0.5f, -i, 0), rng.Next(3) == 0 ? null : objs[rng.Next(objs.Count)]));
        float F() => (float)(rng.NextDouble() * 4 - 2);
        for (int step = 0; step < 4000; step++)
        {
            var o = objs[rng.Next(objs.Count)];
            switch (rng.Next(8))
            {
                case 0: o.LocalPosition = new Vector3(F(), F(), 0); break;
                case 1: o.LocalRotation = rng.Next(4) == 0 ? 0f : F(); break;
                case 2: o.LocalScale = new Vector3(F() + 2.5f, F() + 2.5f, 1); break;
                case 3:
                    var to = objs[rng.Next(objs.Count)];
                    bool loop = false;
                    for (var q = to; q != null; q = q.Parent) loop |= q == o;
                    if (!loop) o.SetParent(rng.Next(5) == 0 ? null : to, keepWorld: false);
                    break;
                default:
                    var (pos, rot, scl) = Plain(o);
                    Assert.Equal(pos, o.Position);
                    Assert.Equal(BitConverter.SingleToInt32Bits(rot), BitConverter.SingleToInt32Bits(o.Rotation));
                    Assert.Equal(scl, o.WorldScale);
                    Assert.Equal(pos, o.TransformPoint(Vector3.Zero));
                    break;
            }
        }
    }

    /// <summary>World position, rotation and scale from the local values, nothing kept: the formulas and order of the cache.</summary>
    static (Vector3 pos, float rot, Vector3 scl) Plain(GameObject o)
    {
        var p = o.Parent;
        if (p == null) return (o.LocalPosition, o.LocalRotation, o.LocalScale);
        var (pp, pr, ps) = Plain(p);
        var s = o.LocalScale;
        for (var q = p; q != null; q = q.Parent) s *= q.LocalScale;
        var v = o.LocalPosition * ps;
        if (pr != 0)
        {
            float c = MathF.Cos(pr), sn = MathF.Sin(pr);
            v = new Vector3(v.X * c - v.Y * sn, v.X * sn + v.Y * c, v.Z);
        }
        return (pp + v, pr + o.LocalRotation, s);
    }

    static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-5f, $"expected {want}, got {got}");
    }
}
