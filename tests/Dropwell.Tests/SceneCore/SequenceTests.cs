/*
 * Runs coroutines through the scene's sequence runner and checks in which frame each kind of wait
 * lets them go on. The iterators write a line around each yield, and the tests step the scene and
 * read how far the log has come. Starting a sequence already runs it to its first wait, before any
 * step.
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
    public void EachKindOfWaitResumesWhereItShould()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        bool open = false;
        h.Scene.Sequences.Start(h.Scene.Create("o"), Outer(log, () => open));
        Assert.Equal(new[] { "outer:1", "inner:1" }, log);   // a nested sequence runs at once, inside the yield
        h.Step();
        // The end of the inner sequence resumes the outer one in the same frame, with no extra
        // frame for the return.
        Assert.Equal(new[] { "outer:1", "inner:1", "inner:2", "outer:2" }, log);
        h.Step();
        Assert.Equal("outer:3", log[^1]);
        h.Steps(3);
        Assert.Equal("outer:3", log[^1]);
        open = true;
        h.Step();
        Assert.Equal("outer:4", log[^1]);
        // A sequence that has run to its end is taken off the runner's list.
        Assert.Equal(0, h.Scene.Sequences.Count);
    }

    [Fact]
    public void AConditionThatAlreadyHoldsDoesNotWait()
    {
        var h = TestHost.Empty();
        var log = new List<string>();
        h.Scene.Sequences.Start(h.Scene.Create("o"), Outer(log, () => true));
        // The first step ends the inner sequence, the second ends the zero wait and passes
        // straight through the open gate to "outer:4".
        h.Steps(2);
        Assert.Equal("outer:4", log[^1]);
    }

    static IEnumerator<Wait> Stray()
    {
        // Holds the bad yield back until the first step, so the exception comes out of Step and
        // not out of Start.
        yield return Wait.Frame;
        yield return default;
    }

    [Fact]
    public void YieldingSomethingThatIsNoWaitIsAnErrorNamingTheSequence()
    {
        var h = TestHost.Empty();
        h.Scene.Sequences.Start(h.Scene.Create("Boss"), Stray());
        var e = Assert.Throws<InvalidOperationException>(() => h.Step());
        Assert.Contains("Stray", e.Message);
        Assert.Contains("Boss", e.Message);
    }

    [Fact]
    public void WaitsAreValuesAndAllocateNothing()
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
        // Lets the runner warm up before allocations are counted. Both waits end within a frame,
        // as 0.01 s is less than 1/60 s, so the measured steps keep resuming the loop.
        h.Steps(10);
        Assert.Equal(0, Allocation.Fewest(() => h.Steps(100)));
    }
}
