/*
 * Runs small iterators as sequences on an empty test host and checks when they resume, how they
 * end and what they allocate. Each iterator writes to a shared log as it passes a point, so the
 * log shows how far a start or a step carried it. Start already runs the body up to its first real
 * wait, and each host step then resumes whatever is due. Ending a sequence early is checked
 * through finally blocks, and the handle that Start returns is checked after its sequence has
 * ended.
 */
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.SceneCore;

public class SequenceTests
{
    static IEnumerator<Wait> Inner(List<string> log)
    {
        log.Add("inner:1");
        yield return Wait.Frame;
        log.Add("inner:2");
    }

    /// <summary>
    /// Passes through a nested sequence, a wait of no length and a condition, with a log entry
    /// between each, so that a test can tell which wait is holding it.
    /// </summary>
    static IEnumerator<Wait> Outer(List<string> log, Func<bool> gate)
    {
        log.Add("outer:1");
        yield return Wait.For(Inner(log));
        log.Add("outer:2");
        yield return Wait.Seconds(0f);     // no time at all still waits a frame
        log.Add("outer:3");
        yield return Wait.Until(gate);
        log.Add("outer:4");
    }

    [Fact]
    public void Each_kind_of_wait_resumes_where_it_should()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        bool open = false;
        h.Scene.Sequences.Start(h.Scene.Create("o"), Outer(log, () => open));
        Assert.Equal(new[] { "outer:1", "inner:1" }, log);   // a nested sequence runs at once, inside the yield
        h.Step();
        // The inner sequence ends in this step and the outer one goes on in the same step, without
        // losing a frame to the return.
        Assert.Equal(new[] { "outer:1", "inner:1", "inner:2", "outer:2" }, log);
        h.Step();
        Assert.Equal("outer:3", log[^1]);
        // With the gate closed, the condition holds the sequence back however many steps pass.
        h.Steps(3);
        Assert.Equal("outer:3", log[^1]);
        open = true;
        h.Step();
        Assert.Equal("outer:4", log[^1]);
        Assert.Equal(0, h.Scene.Sequences.Count);
    }

    [Fact]
    public void A_condition_that_already_holds_does_not_wait()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        h.Scene.Sequences.Start(h.Scene.Create("o"), Outer(log, () => true));
        // The first step reaches outer:2 and the second outer:3; the condition holds at once, so
        // outer:4 follows in that same second step.
        h.Steps(2);
        Assert.Equal("outer:4", log[^1]);
    }

    static IEnumerator<Wait> Stray()
    {
        // This valid wait lets Start return normally, so the error comes up in the later Step,
        // where the test expects it.
        yield return Wait.Frame;
        yield return default;
    }

    [Fact]
    public void Yielding_something_that_is_no_wait_is_an_error_naming_the_sequence()
    {
        var h = TestHost.Empty();
        h.Scene.Sequences.Start(h.Scene.Create("Boss"), Stray());
        var e = Assert.Throws<InvalidOperationException>(() => h.Step());
        Assert.Contains("Stray", e.Message);
        Assert.Contains("Boss", e.Message);
    }

    [Fact]
    public void Waits_are_values_and_allocate_nothing()
    {
        static IEnumerator<Wait> Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.01f);
                yield return Wait.Frame;
            }
        }
        var h = TestHost.Empty();
        h.Scene.Sequences.Start(h.Scene.Create("o"), Loop());
        // Runs the loop for a while first, so that one-time costs do not count in the measurement.
        h.Steps(10);
        Assert.Equal(0, Allocation.Fewest(() => h.Steps(100)));
    }
    static IEnumerator<Wait> Guarded(List<string> log, string name)
    {
        try
        {
            log.Add(name + ":begin");
            // The inner wait of ten seconds outlasts the test, so both iterators are suspended
            // inside their try blocks when the ending comes.
            yield return Wait.For(GuardedInner(log, name));
            log.Add(name + ":never");
        }
        finally { log.Add(name + ":finally"); }
    }

    static IEnumerator<Wait> GuardedInner(List<string> log, string name)
    {
        try { yield return Wait.Seconds(10f); }
        finally { log.Add(name + ":inner-finally"); }
    }

    /// <summary>
    /// Each text picks a branch in the test below; the last one has no case of its own and falls to
    /// the default.
    /// </summary>
    public static TheoryData<string> Endings() => new() { "stopped", "owner destroyed", "stopped from inside", "all of the owner's stopped" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_sequence_that_ends_early_runs_its_finally_blocks_innermost_first(string how)
    {
        var h = TestHost.Empty();
        var owner = h.Scene.Create("o");
        var log = new List<string>();
        Sequence s = default;
        bool stopInside = false;
        // Start runs this body before its result is assigned to s, so it idles until stopInside is
        // set; stopping any earlier would use the default handle.
        IEnumerator<Wait> StopsItself()
        {
            try
            {
                while (!stopInside) yield return Wait.Frame;
                // Called while the iterator itself is running, so its finally block can only run
                // after the body has yielded again; that is why "after stop" is logged first.
                s.Stop();
                log.Add("after stop");   // the step that stopped it still ends normally
                yield return Wait.Frame;
                log.Add("never");
            }
            finally { log.Add("self:finally"); }
        }
        if (how == "stopped from inside")
        {
            s = h.Scene.Sequences.Start(owner, StopsItself());
            h.Step();
            stopInside = true;
            h.Steps(2);
            Assert.Equal(new[] { "after stop", "self:finally" }, log);
            Assert.True(s.Finished);
            return;
        }
        s = h.Scene.Sequences.Start(owner, Guarded(log, "g"));
        h.Step();
        switch (how)
        {
            case "stopped": s.Stop(); break;
            case "owner destroyed": h.Scene.Destroy(owner); break;
            default: h.Scene.Sequences.StopAll(owner); break;
        }
        h.Steps(2);
        // The outer finally comes after the inner one, and "g:never" is missing because the outer
        // body is not resumed after its wait.
        Assert.Equal(new[] { "g:begin", "g:inner-finally", "g:finally" }, log);
        Assert.True(s.Finished);
        Assert.Equal(0, h.Scene.Sequences.Count);
    }

    [Fact]
    public void An_ended_sequence_stays_ended_when_its_place_is_reused_and_stopping_it_then_stops_nothing_else()
    {
        var h = TestHost.Empty();
        var owner = h.Scene.Create("o");
        var log = new List<string>();
        var first = h.Scene.Sequences.Start(owner, Guarded(log, "a"));
        first.Stop();
        h.Step();
        // Started after the first has ended, so it may take over the first one's place; the old
        // handle must still report its own sequence as finished and have no owner.
        var second = h.Scene.Sequences.Start(owner, Guarded(log, "b"));
        Assert.True(first.Finished);
        Assert.Null(first.Owner);
        // A second stop through the stale handle must leave the new sequence running, so b's
        // finally block stays out of the log.
        first.Stop();
        h.Step();
        Assert.False(second.Finished);
        Assert.DoesNotContain("b:finally", log);
    }

    /// <summary>A sequence that can be started again and again without making a new iterator.</summary>
    sealed class Blink : IEnumerator<Wait>
    {
        int step;
        public Wait Current => Wait.Frame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// True twice, then false: one call falls in Start, one in the step of the same frame, and
        /// the next step ends it.
        /// </summary>
        public bool MoveNext() => step++ < 2;
        public void Reset() => step = 0;
        public void Dispose() { }
    }

    [Fact]
    public void Starting_and_ending_sequences_allocates_nothing_once_warm()
    {
        var h = TestHost.Empty();
        var owner = h.Scene.Create("o");
        var blinks = Enumerable.Range(0, 8).Select(_ => new Blink()).ToArray();
        void Round()
        {
            for (int f = 0; f < 20; f++)
            {
                // An iterator comes round again after eight frames, long after it has ended, so
                // Reset never touches one that is still running.
                var b = blinks[f % blinks.Length];
                b.Reset();
                h.Scene.Sequences.Start(owner, b);
                h.Step();
            }
        }
        // An unmeasured first round lets the scene make whatever storage it will reuse later.
        Round();
        Assert.Equal(0, Allocation.Fewest(Round));
    }
}
