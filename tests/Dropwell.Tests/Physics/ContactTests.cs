using System.Numerics;
using Dropwell.Reference;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Tests.Physics;

public class ContactTests
{
    /// <summary>Writes every contact event of its object into a shared list.</summary>
    sealed class Recorder : Component
    {
        public List<string> into = null!;
        public override void OnContactBegin(Collider other) => into.Add($"B {GameObject.Name}>{other.Name}");
        public override void OnContactStay(Collider other) => into.Add($"S {GameObject.Name}>{other.Name}");
        public override void OnContactEnd(Collider other) => into.Add($"E {GameObject.Name}>{other.Name}");
    }

    /// <summary>The engine's sweep (null) or one of the benchmarks' reference broad phases.</summary>
    static IBroadPhase? BroadPhase(string name) => name switch
    {
        "sweep" => null,
        "grid" => new GridBroadPhaseReference(),
        "all pairs" => new AllPairsBroadPhaseReference(),
        _ => throw new ArgumentException(name),
    };

    static GameObject Circle(Scene s, List<string> log, string name, Vector3 at, float r)
    {
        var go = s.Create(name, at);
        go.Add<Collider>().Radius = r;
        go.Add<Recorder>().into = log;
        return go;
    }

    [Theory]
    [InlineData("grid")]
    [InlineData("sweep")]
    [InlineData("all pairs")]
    public void Begin_once_then_stay_then_end_when_apart_switched_off_or_destroyed(string broadPhase)
    {
        var s = new Scene();
        s.Contacts.ReferenceBroadPhase = BroadPhase(broadPhase);
        var log = new List<string>();
        var a = Circle(s, log, "a", Vector3.Zero, 0.5f);
        var b = Circle(s, log, "b", new Vector3(1f, 0, 0), 0.5f); // exactly touching counts
        var c = Circle(s, log, "c", new Vector3(-0.5f, 0, 0), 0.2f);
        s.Step(0.1f);
        Assert.Equal(new[] { "B a>b", "B b>a", "B a>c", "B c>a" }, log);
        log.Clear();
        s.Step(0.1f);
        Assert.Equal(new[] { "S a>b", "S b>a", "S a>c", "S c>a" }, log);
        log.Clear();
        b.Position = new Vector3(1.01f, 0, 0);
        c.Get<Collider>()!.Enabled = false;
        s.Step(0.1f);
        Assert.Equal(new[] { "E a>b", "E b>a", "E a>c", "E c>a" }, log);
        log.Clear();
        b.Position = new Vector3(0.5f, 0, 0);
        s.Step(0.1f);
        log.Clear();
        s.Destroy(a);
        s.Step(0.1f);
        Assert.Equal(new[] { "S a>b", "S b>a", "E b>a" }, log); // the survivor is told at the end of the frame
        log.Clear();
        s.Step(0.1f);
        Assert.Empty(log);
    }

    /// <summary>Makes a circle next to its own object in its first per-frame step.</summary>
    sealed class Spawner : Component
    {
        public List<string> into = null!;
        bool done;
        public override void OnUpdate()
        {
            if (done) return;
            done = true;
            Circle(Scene, into, "late", Position, 0.5f);
        }
    }

    [Fact]
    public void An_object_made_during_a_frame_is_told_Begin_in_its_first_frame()
    {
        var s = new Scene();
        var log = new List<string>();
        Circle(s, log, "a", Vector3.Zero, 0.5f);
        s.Create("spawner", Vector3.Zero).Add<Spawner>().into = log;
        s.Step(0.1f);
        Assert.Empty(log); // made after the per-frame step: it starts next frame
        s.Step(0.1f);
        Assert.Equal(new[] { "B a>late", "B late>a" }, log);
    }

    /// <summary>
    /// 200 circles wandering for 30 frames, one destroyed on the way and one made late; the log of
    /// every contact event.
    /// </summary>
    static List<string> Wander(IBroadPhase? broadPhase)
    {
        var s = new Scene(seed: 7);
        s.Contacts.ReferenceBroadPhase = broadPhase;
        var log = new List<string>();
        var objs = new List<GameObject>();
        var rnd = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // mostly small drops, a few big parts spanning many cells, some sharing a spot
            float r = i % 25 == 0 ? 2.5f : 0.1f + (float)rnd.NextDouble() * 0.4f;
            var at = new Vector3((float)rnd.NextDouble() * 24 - 12, (float)rnd.NextDouble() * 16 - 8, 0);
            if (i % 40 == 1) at = Vector3.Zero;
            objs.Add(Circle(s, log, "o" + i, at, r));
        }
        for (int f = 0; f < 30; f++)
        {
            for (int i = 0; i < objs.Count; i++)
                if (objs[i].IsAlive) objs[i].Position += new Vector3(MathF.Sin(i + f * 0.3f), MathF.Cos(i * 1.7f + f * 0.2f), 0) * 0.2f;
            if (f == 10) s.Destroy(objs[5]);
            if (f == 12) Circle(s, log, "late", new Vector3(1, 1, 0), 0.5f);
            s.Step(1f / 60f);
        }
        return log;
    }

    [Fact]
    public void The_three_broad_phases_find_the_same_contacts_in_the_same_order()
    {
        var logs = new[] { Wander(BroadPhase("grid")), Wander(BroadPhase("sweep")), Wander(BroadPhase("all pairs")) };
        Assert.True(logs[2].Count > 1000);
        Assert.Equal(logs[2], logs[1]);
        Assert.Equal(logs[2], logs[0]);
    }

    /// <summary>Names every pair twice, both ways round, back to front, the far apart as well.</summary>
    sealed class CarelessBroadPhase : IBroadPhase
    {
        public void FindCandidates(ContactCircles circles)
        {
            for (int i = circles.Count - 1; i >= 0; i--)
                for (int j = i - 1; j >= 0; j--)
                {
                    circles.Candidate(i, j);
                    circles.Candidate(j, i);
                }
        }
    }

    [Fact]
    public void A_broad_phase_naming_pairs_twice_and_in_any_order_gives_the_same_contacts()
    {
        Assert.Equal(Wander(null), Wander(new CarelessBroadPhase()));
    }

    /// <summary>
    /// Circles drifting through each other while some are switched off and on, checked frame by
    /// frame against the contacts worked out plainly from where they are: begin and stay for the
    /// touching pairs in creation order, then end for last frame's pairs that no longer touch.
    /// </summary>
    [Fact]
    public void Every_frame_tells_exactly_the_pairs_that_touch_in_creation_order()
    {
        var s = new Scene(seed: 1);
        var log = new List<string>();
        var rnd = new Random(11);
        const int n = 40;
        var objs = new GameObject[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            r[i] = 0.2f + (float)rnd.NextDouble() * 0.6f;
            objs[i] = Circle(s, log, "o" + i, new Vector3((float)rnd.NextDouble() * 8 - 4, (float)rnd.NextDouble() * 6 - 3, 0), r[i]);
        }
        var before = new HashSet<(int, int)>();
        int begins = 0, stays = 0, ends = 0;
        for (int f = 0; f < 60; f++)
        {
            for (int i = 0; i < n; i++)
            {
                objs[i].Position += new Vector3(MathF.Sin(i * 0.7f + f * 0.13f), MathF.Cos(i * 1.3f + f * 0.11f), 0) * 0.15f;
                if ((i + f) % 9 == 0) objs[i].Get<Collider>()!.Enabled ^= true;
            }
            log.Clear();
            s.Step(1f / 60f);

            var touching = new HashSet<(int, int)>();
            var expected = new List<string>();
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    if (!objs[i].Get<Collider>()!.Enabled || !objs[j].Get<Collider>()!.Enabled) continue;
                    Vector3 a = objs[i].Position, b = objs[j].Position;
                    float dx = a.X - b.X, dy = a.Y - b.Y, rr = r[i] + r[j];
                    if (dx * dx + dy * dy > rr * rr) continue;
                    touching.Add((i, j));
                    string what = before.Contains((i, j)) ? "S" : "B";
                    expected.Add($"{what} o{i}>o{j}");
                    expected.Add($"{what} o{j}>o{i}");
                    if (what == "S") stays++; else begins++;
                }
            foreach (var (i, j) in before.OrderBy(p => p))
            {
                if (touching.Contains((i, j))) continue;
                expected.Add($"E o{i}>o{j}");
                expected.Add($"E o{j}>o{i}");
                ends++;
            }
            Assert.Equal(expected, log);
            before = touching;
        }
        Assert.True(begins > 50 && stays > 50 && ends > 50, $"{begins} begins, {stays} stays, {ends} ends");
    }
}
