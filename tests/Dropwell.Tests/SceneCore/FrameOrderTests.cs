/*
 * Pins the order in which a scene calls its components within a frame, and how sequences,
 * contacts, delayed destruction, parenting, random draws and missing templates behave around it.
 * The frame tests share one pattern: a Recorder writes its callbacks to a list, the host steps,
 * and the list is compared or searched. Clearing the list before a step matters where lines from
 * creation or earlier frames would otherwise be counted. A host step is 1/60 s, which the timing
 * tests rely on.
 */
using System.Collections;
using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.SceneCore;

public class FrameOrderTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Has to be set before OnCreate runs, since that already writes to it. A template may set
        /// it after Add, because OnCreate waits until the template is done; on an object that
        /// already exists it is set in the initializer, before Add.
        /// </summary>
        public List<string> log = null!;
        public string id = "";
        public override void OnCreate() => log.Add(id + ":create");
        public override void OnStart() => log.Add(id + ":start");
        public override void OnUpdate() => log.Add(id + ":update");
        public override void OnLateUpdate() => log.Add(id + ":late");
        public override void OnDestroy() => log.Add(id + ":destroy");
        public override void OnContactBegin(Collider other) => log.Add(id + ":begin " + other.Name);
        public override void OnContactStay(Collider other) => log.Add(id + ":stay " + other.Name);
        public override void OnContactEnd(Collider other) => log.Add(id + ":end " + other.Name);
    }

    static IEnumerator<Wait> Seq(List<string> log)
    {
        log.Add("seq:1");
        yield return Wait.Frame;
        log.Add("seq:2");
        yield return Wait.Seconds(0.05f);
        log.Add("seq:3");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        h.Scene.Templates.Register("T", go => { var r = go.Add<Recorder>(); r.log = log; r.id = "a"; });
        var obj = h.Scene.Instantiate("T", Vector3.Zero)!;
        Assert.Equal(new[] { "a:create" }, log);   // creation runs inside the creating call, after the template

        var r = obj.Get<Recorder>()!;
        r.StartCoroutine(Seq(log));
        Assert.Equal("seq:1", log[^1]);             // the first step runs at once

        log.Clear();
        h.Step();
        Assert.Equal(new[] { "a:start", "a:update", "seq:2", "a:late" }, log);

        log.Clear();
        h.Scene.Destroy(obj);
        h.Step();
        Assert.Equal(new[] { "a:update", "a:late", "a:destroy" }, log);   // destruction at the end of the frame
        Assert.False(obj.IsAlive);

        log.Clear();
        // Ten frames are about 0.167 s, well past the sequence's 0.05 s wait, so a surviving
        // sequence would have written seq:3.
        h.Steps(10);
        Assert.Empty(log);                           // the sequence ended with its object
    }

    [Fact]
    public void Objects_created_during_a_frame_start_in_the_next()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        var spawner = h.Scene.Create("spawner").Add<SpawnOnUpdate>();
        spawner.log = log;
        h.Step();
        Assert.Equal(new[] { "b:create" }, log);
        h.Step();
        Assert.Equal(new[] { "b:create", "b:start", "b:update", "b:late" }, log);
    }

    sealed class SpawnOnUpdate : Component
    {
        public List<string> log = null!;
        /// <summary>
        /// Limits the spawning to one object, so the second step shows only b's first full frame.
        /// </summary>
        bool done;
        public override void OnUpdate()
        {
            if (done) return;
            done = true;
            var go = Scene.Create("b");
            var r = new Recorder { log = log, id = "b" };
            go.Add(r);
        }
    }

    [Fact]
    public void Delayed_destroy_waits_its_time_and_takes_the_children()
    {
        var h = TestHost.Empty();
        var parent = h.Scene.Create("p");
        var child = h.Scene.Create("c", default, parent);
        h.Scene.Destroy(parent, 0.5f);
        h.Run(0.49f);
        Assert.True(parent.IsAlive);
        // Two frames add about 0.033 s, taking the clock from about 0.49 s past the 0.5 s delay.
        h.Steps(2);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
    }

    [Fact]
    public void Contacts_begin_stay_and_end_when_they_part_or_an_object_is_destroyed()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        GameObject Make(string name, float x)
        {
            var go = h.Scene.Create(name, new Vector3(x, 0, 0));
            go.Add(new Recorder { log = log, id = name });
            // Two such colliders touch while their centres are less than 1 apart: a and b at 0.9
            // do, b and c at 4.1 do not.
            go.Add<Collider>().Radius = 0.5f;
            return go;
        }
        var a = Make("a", 0);
        var b = Make("b", 0.9f);
        var c = Make("c", 5);
        // The begin lines of a and b fall in this step and are cleared away, so the next step
        // shows the contact staying.
        h.Step();
        log.Clear();
        h.Step();
        Assert.Contains("a:stay b", log);
        Assert.Contains("b:stay a", log);
        // Matches c as the other object, or as the owner of a begin line; c's own update and late
        // lines may be there.
        Assert.DoesNotContain(log, l => l.Contains(" c") || l.StartsWith("c:b"));

        log.Clear();
        // Now 3 from a and still 2 from c, so the old contact ends without a new one beginning.
        b.Position = new Vector3(3, 0, 0);
        h.Step();
        Assert.Contains("a:end b", log);
        Assert.Contains("b:end a", log);

        log.Clear();
        // Only 0.5 from b, within the touching distance of 1.
        c.Position = new Vector3(3.5f, 0, 0);
        h.Step();
        Assert.Contains("b:begin c", log);
        Assert.Contains("c:begin b", log);

        log.Clear();
        h.Scene.Destroy(c);
        h.Step();
        Assert.Contains("b:end c", log);   // the survivor hears of it in the frame of the destruction
        log.Clear();
        h.Step();
        // The bare letter is enough to search for, as the update and late lines of a and b do not
        // contain it.
        Assert.DoesNotContain(log, l => l.Contains("c"));
    }

    [Fact]
    public void Wait_seconds_resumes_in_the_first_frame_that_reaches_it()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("o");
        float resumedAt = -1;
        IEnumerator<Wait> S()
        {
            yield return Wait.Seconds(0.5f);
            resumedAt = h.Scene.Clock.Time;
        }
        h.Scene.Sequences.Start(go, S());
        h.Steps(29);
        // 29/60 is about 0.483 s, short of the wait; the 30th frame brings the clock to 0.5 s.
        Assert.Equal(-1, resumedAt);
        h.Step();
        Assert.Equal(0.5f, resumedAt, 4);
    }

    [Fact]
    public void Detach_keeps_world_position_and_size()
    {
        var h = TestHost.Empty();
        var parent = h.Scene.Create("p", new Vector3(2, 3, 0));
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = h.Scene.Create("c", default, parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        // The parent's scale applies to the offset as well: 2 + 1 × 2 = 4 in x, 3 + 0 × 2 = 3 in
        // y.
        Assert.Equal(new Vector3(4, 3, 0), child.Position);
        Assert.Equal(2f, child.WorldScale.X);
        child.Detach();
        Assert.Null(child.Parent);
        // With no parent left, the local values have to take over the world ones; left at x = 1
        // and scale 1, the child would jump and shrink.
        Assert.Equal(new Vector3(4, 3, 0), child.Position);
        Assert.Equal(2f, child.WorldScale.X);
    }

    [Fact]
    public void Same_seed_same_draws_and_closed_range()
    {
        var a = new Dropwell.Engine.Core.GameRandom(42);
        var b = new Dropwell.Engine.Core.GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            // One draw from both generators per pass keeps them in step, and the range check
            // accepts both ends.
            float x = a.Range(-2, 3);
            Assert.Equal(x, b.Range(-2, 3));
            Assert.InRange(x, -2f, 3f);
        }
    }

    [Fact]
    public void Missing_template_creates_nothing_and_says_so_once()
    {
        var h = TestHost.Empty();
        Assert.Null(h.Scene.Instantiate("Prefabs/Nothing", Vector3.Zero));
        // The second request checks that the message is not repeated: two lines with the name
        // would fail the Single below.
        Assert.Null(h.Scene.Instantiate("Prefabs/Nothing", Vector3.Zero));
        Assert.Single(h.Log, l => l.Contains("Prefabs/Nothing"));
    }
}
