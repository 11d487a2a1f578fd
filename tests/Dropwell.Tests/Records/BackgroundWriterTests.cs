using Dropwell.Engine.Prefs;

namespace Dropwell.Tests.Records;

/// <summary>
/// The session's writer thread: writes done in the order handed over, off the calling thread; what
/// they report taken in only when the caller delivers; a keyed write replaced while it waits, a
/// keyless one never; closing does everything still waiting.
/// </summary>
public sealed class BackgroundWriterTests
{
    /// <summary>A disk that does not answer until it is let go: holds every write behind it.</summary>
    sealed class Stall : IDisposable
    {
        readonly ManualResetEventSlim go = new();
        public Stall(BackgroundWriter w) => w.Enqueue(() => { go.Wait(); return null; });
        public void Release() => go.Set();
        public void Dispose() => go.Set();
    }

    [Fact]
    public void Writes_run_in_order_on_another_thread_and_report_only_when_delivered()
    {
        using var w = new BackgroundWriter();
        int caller = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var order = new List<int>();
        var delivered = new List<(int Write, int Thread)>();
        using (var stall = new Stall(w))
        {
            for (int i = 0; i < 5; i++)
            {
                int n = i;
                w.Enqueue(() =>
                {
                    lock (ranOn) { ranOn.Add(Environment.CurrentManagedThreadId); order.Add(n); }
                    return () => delivered.Add((n, Environment.CurrentManagedThreadId));
                });
            }
            Assert.Equal(6, w.Pending);
            stall.Release();
        }
        long last = w.Enqueue(() => null);
        while (!w.IsDone(last)) Thread.Yield();

        Assert.Equal([0, 1, 2, 3, 4], order);
        Assert.DoesNotContain(caller, ranOn);
        Assert.Empty(delivered);             // done, but nothing said until the caller asks
        Assert.Equal(5, w.Deliver());
        Assert.Equal([0, 1, 2, 3, 4], delivered.Select(d => d.Write));
        Assert.All(delivered, d => Assert.Equal(caller, d.Thread));
        Assert.Equal(0, w.Deliver());
    }

    [Fact]
    public void A_keyed_write_waiting_is_replaced_by_the_latest_and_a_keyless_one_never()
    {
        using var w = new BackgroundWriter();
        var written = new List<string>();
        Func<Action?> Write(string what) => () => { lock (written) written.Add(what); return null; };
        using (var stall = new Stall(w))
        {
            long first = w.Enqueue(Write("settings 0.7"), "settings.json");
            w.Enqueue(Write("records A"));
            Assert.Equal(first, w.Enqueue(Write("settings 0.8"), "settings.json"));
            w.Enqueue(Write("records B"));
            w.Enqueue(Write("settings 0.9"), "settings.json");
            stall.Release();
        }
        w.WaitIdle();
        // the settings keep the first one's place in the line, with the latest contents
        Assert.Equal(["settings 0.9", "records A", "records B"], written);
    }

    [Fact]
    public void A_keyed_write_already_being_written_is_not_replaced_but_followed()
    {
        using var w = new BackgroundWriter();
        var started = new ManualResetEventSlim();
        var go = new ManualResetEventSlim();
        var written = new List<string>();
        w.Enqueue(() => { started.Set(); go.Wait(); lock (written) written.Add("old"); return null; }, "settings.json");
        started.Wait();
        w.Enqueue(() => { lock (written) written.Add("new"); return null; }, "settings.json");
        go.Set();
        w.WaitIdle();
        Assert.Equal(["old", "new"], written);
    }

    [Fact]
    public void Waiting_for_one_write_does_not_wait_for_those_handed_over_after_it()
    {
        using var w = new BackgroundWriter();
        var said = new List<string>();
        long records = w.Enqueue(() => () => said.Add("records"));
        using var stall = new Stall(w);      // a slow write behind the records
        w.WaitFor(records);
        Assert.Equal(["records"], said);
        Assert.True(w.Pending >= 1);
    }

    [Fact]
    public void A_wait_takes_in_the_writes_up_to_the_one_waited_for_and_none_after_it_however_fast_they_were()
    {
        using var w = new BackgroundWriter();
        var said = new List<string>();
        long first = w.Enqueue(() => () => said.Add("records"));
        w.Enqueue(() => () => said.Add("settings"));
        w.WaitIdle();
        said.Clear();
        long third = w.Enqueue(() => () => said.Add("replay"));
        long fourth = w.Enqueue(() => () => said.Add("settings again"));
        while (!w.IsDone(fourth)) Thread.Yield();

        // both later writes are done, but a wait for the third takes in only it (the first two
        // were taken in already)
        w.WaitFor(third);
        Assert.Equal(["replay"], said);
        w.WaitFor(first);
        Assert.Equal(["replay"], said);
        Assert.Equal(1, w.Deliver());
        Assert.Equal(["replay", "settings again"], said);
    }

    [Fact]
    public void Closing_does_every_write_still_waiting_and_says_what_came_of_it()
    {
        var said = new List<int>();
        var w = new BackgroundWriter();
        // a slow disk: the writes behind it are all still waiting when the writer is closed
        w.Enqueue(() => { Thread.Sleep(150); return null; });
        for (int i = 0; i < 3; i++)
        {
            int n = i;
            w.Enqueue(() => () => said.Add(n));
        }
        w.Dispose();
        Assert.Equal([0, 1, 2], said);
        Assert.Equal(0, w.Pending);

        // closed: a later write is done at once, on the caller's thread, and says so at once
        int caller = Environment.CurrentManagedThreadId, ranOn = -1;
        w.Enqueue(() => { ranOn = Environment.CurrentManagedThreadId; return () => said.Add(9); });
        Assert.Equal((caller, 9), (ranOn, said[^1]));
    }

    [Fact]
    public void A_fault_in_a_write_is_thrown_on_the_callers_thread_and_the_writer_goes_on()
    {
        using var w = new BackgroundWriter();
        var said = new List<string>();
        w.Enqueue(() => throw new InvalidOperationException("a fault in the game"));
        w.Enqueue(() => () => said.Add("after"));
        var thrown = Assert.Throws<InvalidOperationException>(w.WaitIdle);
        Assert.Equal("a fault in the game", thrown.Message);
        // the outcome behind the fault was kept for the next delivery
        Assert.Equal(1, w.Deliver());
        Assert.Equal(["after"], said);
    }
}
