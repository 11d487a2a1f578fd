/*
 * Builds small scenes by hand on an empty test host and checks what is left after components are
 * stepped, objects destroyed and parents moved. Ticker, LateOnly and DestroyLog write their
 * object's name into a list shared with the test, so the order of the calls can be read back from
 * it. Destructions are checked only after a host step has carried them out, while the transform
 * test takes no step and reads world positions straight after each change.
 */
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
        /// <summary>
        /// Set by the test right after Add, before the first step; left null, the first update
        /// would throw.
        /// </summary>
        public List<string> log = null!;
        public override void OnUpdate() => log.Add(GameObject.Name);
    }

    sealed class LateOnly : Component
    {
        public List<string> log = null!;
        public override void OnLateUpdate() => log.Add("late " + GameObject.Name);
    }

    /// <summary>
    /// Overrides no step, so it leaves no trace in the log, yet it still counts in the component
    /// totals.
    /// </summary>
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
            // Of 40 objects the 20 even ones get a Ticker and the 8 multiples of five a LateOnly;
            // o0, o10, o20 and o30 carry both.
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
        // Added after the mass removal, so it must come last in the stepping order, behind the
        // survivors.
        var late = h.Scene.Create("late");
        late.Add<Ticker>().log = log;
        h.Step();
        // Dropping the earlier entries leaves the names of exactly one step to compare.
        log.Clear();
        h.Step();
        Assert.Equal(new[] { "o36", "o38", "late" }, log);
        // Objects 36 to 39 keep an Idle each (4), o36 and o38 a Ticker (2), and the late object
        // adds one more Ticker: 7.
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
        // Sprites are looked up by their base type here, and the destroyed first entry must not be
        // returned.
        Assert.Same(sb, h.Scene.Find<Renderer>());
        var reg = h.Scene.Registry<Renderer>();
        Assert.Equal(2, reg.LiveCount);
        // Count can include emptied places, so the loop visits each index and drops the nulls,
        // whereas LiveCount leaves them out.
        Assert.Equal(new[] { "b", "c" }, Enumerable.Range(0, reg.Count).Select(i => reg[i]).Where(r => r != null).Select(r => r!.GameObject.Name));
    }

    [Fact]
    public void Delayed_and_immediate_destructions_end_in_creation_order()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        var x = h.Scene.Create("x"); x.Add<DestroyLog>().log = log;
        var y = h.Scene.Create("y"); y.Add<DestroyLog>().log = log;
        // A child of y with no destruction of its own: it ends because its parent does.
        var z = h.Scene.Create("z", default, y); z.Add<DestroyLog>().log = log;
        h.Scene.Destroy(y);
        // The delay is short enough to run out within the single step below, so x and y end
        // together, and x comes first although y was asked for first.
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

        // The three units from root to leaf now point up: (1, 2 + 3) = (1, 5).
        root.LocalRotation = MathF.PI / 2;           // a quarter turn of the root swings the chain up
        AssertNear(new Vector3(1, 5, 0), leaf.Position);
        Assert.Equal(MathF.PI / 2, leaf.Rotation);

        // Doubling mid stretches only the leaf's offset of 1, giving a height of 2 + 2 + 2 = 6.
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

    /// <summary>
    /// Compares within a small distance, because the sine and cosine of a float quarter turn are
    /// not exactly 1 and 0.
    /// </summary>
    static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-5f, $"expected {want}, got {got}");
    }
}
