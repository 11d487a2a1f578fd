using System.Numerics;
using System.Reflection;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Audio;
using Dropwell.Game.Content;
using Dropwell.Tests.Support;
using Dropwell.Game.Players;
using Dropwell.Game.Enemies.Blues;

namespace Dropwell.Tests.SceneCore;

/// <summary>Instances of recycled templates come back on their old objects exactly as new ones.</summary>
public class RecyclingTests
{
    /// <summary>Every template the game registers as recycled, as the registry lists them.</summary>
    public static IEnumerable<object[]> Keys() =>
        GameContent.CreateScene(1).Templates.RecycledKeys.OrderBy(k => k, StringComparer.Ordinal).Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_game_template_built_on_its_old_objects_equals_a_new_instance(string key)
    {
        // a scene where the instance lived a while, changed, died and came back ...
        var used = TestHost.Game(3);
        var first = used.Scene.Instantiate(key, new Vector3(1, 2, 0))!;
        used.Steps(20);
        first.LocalScale = new Vector3(3, 3, 1);
        foreach (var r in Descendants(first).SelectMany(o => o.Components).OfType<Renderer>()) { r.Color = new(1, 0, 1, 1); r.Material.SetFloat("_Stale", 1); }
        used.Scene.Destroy(first);
        used.Steps(2);
        // every instance there is waits, this one among them (the rest made ahead, if the scene asked for any)
        Assert.Equal(used.Scene.InstancesMade(new TemplateKey(key)), used.Scene.Templates.SpareCount(key));
        var again = used.Scene.Instantiate(key, new Vector3(4, 5, 0))!;
        Assert.Same(first, again);

        // ... against a scene where it is new
        var fresh = TestHost.Game(3);
        fresh.Steps(22);   // the same play time: a part that notes when it was made must read the same
        var made = fresh.Scene.Instantiate(key, new Vector3(4, 5, 0))!;
        AssertSameState(made, again);
        Assert.All(Descendants(again).SelectMany(o => o.Components).OfType<Renderer>(), r => Assert.False(r.Material.HasFloat("_Stale")));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void An_instance_built_on_a_spare_made_ahead_equals_a_new_instance(string key)
    {
        var ahead = TestHost.Game(3);
        var fresh = TestHost.Game(3);
        ahead.Scene.KeepInstances(new TemplateKey(key), Scene.SparesPerFrame + 2);
        ahead.Steps(20);
        fresh.Steps(20);
        // made over two frames' ends, none of them in the scene: the objects and their ids are the other scene's
        Assert.Equal(Ids(fresh.Scene), Ids(ahead.Scene));
        if (key == BlueTemplates.Blue.Name)
        {
            // a blue's builder makes its gravity ring, another template's instance: it is never made ahead
            Assert.Equal(0, ahead.Scene.InstancesMade(BlueTemplates.Blue));
            return;
        }
        Assert.True(ahead.Scene.Templates.SpareCount(key) >= Scene.SparesPerFrame + 2);

        var made = fresh.Scene.Instantiate(key, new Vector3(4, 5, 0))!;
        var again = ahead.Scene.Instantiate(key, new Vector3(4, 5, 0))!;
        Assert.Equal(made.Id, again.Id);
        AssertSameState(made, again);
        ahead.Steps(3);
        fresh.Steps(3);
        Assert.Equal(Ids(fresh.Scene), Ids(ahead.Scene));
        AssertSameState(made, again);
    }

    static List<(int, string)> Ids(Scene s) => s.Objects.Where(o => o != null && o.IsAlive).Select(o => (o!.Id, o.Name)).ToList();

    /// <summary>
    /// Yields the object itself first, then each child's whole subtree in child order.
    /// </summary>
    static IEnumerable<GameObject> Descendants(GameObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));

    /// <summary>
    /// Compares two object trees recursively. The component types and child names are compared as
    /// whole sequences before the loops, so a differing count fails there and the indexing below
    /// stays in range.
    /// </summary>
    static void AssertSameState(GameObject want, GameObject got)
    {
        Assert.Equal(want.Name, got.Name);
        Assert.Equal(want.Tag, got.Tag);
        Assert.Equal(want.LocalPosition, got.LocalPosition);
        Assert.Equal(want.LocalScale, got.LocalScale);
        Assert.Equal(want.Components.Select(c => c.GetType()), got.Components.Select(c => c.GetType()));
        for (int i = 0; i < want.Components.Count; i++) AssertSameFields(want.Components[i], got.Components[i]);
        Assert.Equal(want.Children.Select(c => c.Name), got.Children.Select(c => c.Name));
        for (int i = 0; i < want.Children.Count; i++) AssertSameState(want.Children[i], got.Children[i]);
    }

    static void AssertSameFields(object want, object got)
    {
        // Climbs from the concrete type to just below Component, reading only the fields each
        // level declares. That reaches the private fields of base classes, which reflection on the
        // derived type would leave out, and visits no field twice.
        for (var t = want.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The two instances live in different scenes, so their references differ even when
                // their state agrees; only value types and strings can be compared.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) continue;
                if (f.IsAssembly && t.Assembly == typeof(Component).Assembly) continue;   // the engine's own numbering (contact ids)
                Assert.True(Equals(f.GetValue(want), f.GetValue(got)), $"{t.Name}.{f.Name}: {f.GetValue(want)} vs {f.GetValue(got)}");
            }
    }

    sealed class Counter : Component
    {
        /// <summary>
        /// Both fields drift from their initial values with every update: after three steps they
        /// are 3 and 5, so a reused instance that was not reset cannot pass for a new one with 0
        /// and 2.
        /// </summary>
        public int updates;
        public float speed = 2f;
        public override void OnUpdate() { updates++; speed += 1; }
    }

    sealed class HoardsAList : Component
    {
        /// <summary>
        /// The field is readonly but its contents are not, so a reused instance would still carry
        /// the entries of its former life.
        /// </summary>
        public readonly List<int> seen = new();
    }

    static TestHost HostWith(Action<GameObject> build, bool recycled = true)
    {
        var h = TestHost.Empty();
        h.Scene.Templates.Register("T", build, recycled);
        return h;
    }

    [Fact]
    public void A_recycled_object_is_a_new_life_that_old_sequences_and_animations_do_not_reach()
    {
        var h = HostWith(go => { go.Add<Counter>(); go.Scene.AddChild(go, "Child").Add<Sprite>(); });
        var a = h.Scene.Instantiate("T", Vector3.Zero)!;
        int ran = 0;
        IEnumerator<Wait> Forever() { while (true) { ran++; yield return Wait.Frame; } }
        a.Get<Counter>()!.StartCoroutine(Forever());
        h.Scene.Animations.Move(a, new Vector3(10, 0, 0), 5f);
        h.Steps(3);
        int id = a.Id, life = a.Life;
        h.Scene.Destroy(a);
        h.Step();
        Assert.Null(h.Scene.Instantiate("T", Vector3.Zero) is { } early && early == a ? early : null);   // not in the frame after its death
        h.Step();
        var b = h.Scene.Instantiate("T", Vector3.Zero)!;
        Assert.Same(a, b);
        Assert.True(b.IsAlive);
        Assert.True(b.Id > id);
        Assert.Equal(life + 1, b.Life);
        Assert.Equal(2f, b.Get<Counter>()!.speed);
        Assert.Equal(0, b.Get<Counter>()!.updates);
        int ranBefore = ran;
        h.Steps(5);
        Assert.Equal(ranBefore, ran);                       // the old life's sequence stays ended
        Assert.Equal(Vector3.Zero, b.Position);             // and so does its animation
        Assert.Equal(5, b.Get<Counter>()!.updates);
        Assert.Single(b.Children);
    }

    [Fact]
    public void An_instance_that_lost_a_part_or_keeps_its_own_list_is_not_reused()
    {
        var h = HostWith(go => { go.Add<Counter>(); go.Scene.AddChild(go, "Child"); });
        var a = h.Scene.Instantiate("T", Vector3.Zero)!;
        h.Scene.Destroy(a.FindChild("Child"));
        h.Step();
        h.Scene.Destroy(a);
        h.Steps(2);
        Assert.NotSame(a, h.Scene.Instantiate("T", Vector3.Zero));

        var k = HostWith(go => go.Add<HoardsAList>());
        var b = k.Scene.Instantiate("T", Vector3.Zero)!;
        b.Get<HoardsAList>()!.seen.Add(1);
        k.Scene.Destroy(b);
        k.Steps(2);
        var c = k.Scene.Instantiate("T", Vector3.Zero)!;
        Assert.NotSame(b, c);
        Assert.Empty(c.Get<HoardsAList>()!.seen);
    }

    /// <summary>The game's templates in a scene without the game: enemies live on and do not kill themselves.</summary>
    static TestHost Templates()
    {
        var h = TestHost.Empty();
        PlayerTemplates.Register(h.Scene.Templates);
        EnemyContent.Register(h.Scene.Templates);
        return h;
    }

    [Fact]
    public void Children_added_after_building_leave_with_their_own_template()
    {
        var h = Templates();
        var orange = h.Scene.Instantiate("Prefabs/Enemies/Orange", Vector3.Zero)!;
        h.Steps(2);
        var drop = orange.FindChild("DropGraphics")!;
        h.Scene.Destroy(orange);
        h.Steps(2);
        var next = h.Scene.Instantiate("Prefabs/Enemies/Orange", Vector3.Zero)!;
        Assert.Same(orange, next);
        Assert.Empty(next.Children);                        // its old drop is not its part: it made a new one on start
        h.Steps(2);
        var nextDrop = next.FindChild("DropGraphics")!;
        Assert.Same(drop, nextDrop);                        // ... from the drop graphics' own spares
        Assert.Equal(2, nextDrop.Children.Count);
    }

    [Fact]
    public void Recycling_allocates_nothing_once_warm()
    {
        var h = Templates();
        for (int i = 0; i < 3; i++)
        {
            var o = h.Scene.Instantiate("Prefabs/Enemies/Red", new Vector3(i, 0, 0))!;
            h.Steps(3);
            h.Scene.Destroy(o);
            h.Steps(3);
        }
        Assert.Equal(0, Allocation.Fewest(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                var o = h.Scene.Instantiate("Prefabs/Enemies/Red", new Vector3(i % 3, 0, 0))!;
                h.Steps(3);
                h.Scene.Destroy(o);
                h.Steps(3);
            }
        }));
    }
}
