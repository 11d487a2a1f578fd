using System.Runtime.ExceptionServices;

namespace Dropwell.Engine.Prefs;

/// <summary>
/// The one thread that does a session's file writes, so that no frame waits on the disk: a save
/// hands it the bytes it has already made (the snapshot is taken on the game's thread, and the
/// writer touches nothing else of the game), and the writes are done one after the other, in the
/// order they were handed over.
/// <para>
/// What a write has to tell the game (it went through, it failed and why) comes back as an action
/// that the game's thread runs, in order, when it calls <see cref="Deliver"/> (the window's session
/// does at the start of every frame) or waits for a write (<see cref="WaitFor"/> takes in the
/// writes up to the one waited for, and no later one, so a headless run that takes them in only at
/// its waits logs the same lines at the same frames on any disk): the stores' counters and their
/// lines for the log and the console are only ever touched on the game's thread.
/// </para>
/// <para>
/// A write handed over under a key replaces the one of that key that is still waiting (the latest
/// contents of a file win, in the waiting one's place in the line); a write without a key is
/// always done. <see cref="Dispose"/> does every write still waiting and says their outcomes
/// before it returns; a write handed over after that is done at once, on the caller's thread.
/// </para>
/// The thread starts with the first write and is a background thread: a writer that is never
/// disposed does not keep the process alive (the session always disposes its own).
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    sealed class Job(long ticket, string? key, Func<Action?> work)
    {
        public readonly long Ticket = ticket;
        public readonly string? Key = key;
        public Func<Action?> Work = work;
    }

    readonly object gate = new();
    // both guarded by the gate: the writes waiting, in order, and what finished ones left for the game's thread
    readonly LinkedList<Job> waiting = new();
    readonly Queue<(long Ticket, Action Then)> outcomes = new();
    readonly string threadName;
    Thread? thread;
    long lastTicket;
    // every write up to this ticket is done (tickets are handed out, and done, in increasing order)
    long doneThrough;
    bool running, stopping;

    public BackgroundWriter(string threadName = "Dropwell file writer") => this.threadName = threadName;

    /// <summary>
    /// Hands over a write: <paramref name="work"/> runs on the writer's thread and returns what the
    /// game's thread is to do once it is done (or null). With a <paramref name="key"/>, a write of that
    /// key still waiting is replaced and keeps its place. Returns the write's ticket, for
    /// <see cref="IsDone"/> and <see cref="WaitFor"/>.
    /// </summary>
    public long Enqueue(Func<Action?> work, string? key = null)
    {
        lock (gate)
        {
            if (!stopping)
            {
                if (key != null)
                    for (var n = waiting.First; n != null; n = n.Next)
                        if (n.Value.Key == key)
                        {
                            n.Value.Work = work;
                            return n.Value.Ticket;
                        }
                var job = new Job(++lastTicket, key, work);
                waiting.AddLast(job);
                if (thread == null)
                {
                    thread = new Thread(Loop) { IsBackground = true, Name = threadName };
                    thread.Start();
                }
                Monitor.PulseAll(gate);
                return job.Ticket;
            }
        }
        // closing or closed: the thread takes nothing new, so the write is done here and now
        var then = Run(work);
        then?.Invoke();
        return 0;
    }

    /// <summary>True once the write of <paramref name="ticket"/> (or the one that replaced it) has been done.</summary>
    public bool IsDone(long ticket)
    {
        lock (gate) return doneThrough >= ticket;
    }

    /// <summary>Writes handed over and not done yet (the one being written included).</summary>
    public int Pending
    {
        get { lock (gate) return waiting.Count + (running ? 1 : 0); }
    }

    /// <summary>
    /// Runs, on the calling (game) thread, what the writes done so far left to do, in order (only
    /// those up to <paramref name="through"/>, when given). Returns how many ran.
    /// </summary>
    public int Deliver(long through = long.MaxValue)
    {
        int n = 0;
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (outcomes.Count == 0 || outcomes.Peek().Ticket > through) return n;
                next = outcomes.Dequeue().Then;
            }
            // one at a time and outside the lock: an outcome may hand over another write
            next();
            n++;
        }
    }

    /// <summary>
    /// Blocks until the write of <paramref name="ticket"/> has been done, then delivers what the
    /// writes up to it left to do, and nothing of the later ones: what is taken in at a wait
    /// depends on what was handed over, never on how fast the disk was.
    /// </summary>
    public void WaitFor(long ticket)
    {
        lock (gate)
            while (doneThrough < ticket) Monitor.Wait(gate);
        Deliver(ticket);
    }

    /// <summary>Blocks until every write handed over so far has been done, then delivers all of it (tests, and anything about to read the files).</summary>
    public void WaitIdle()
    {
        long last;
        lock (gate) last = lastTicket;
        WaitFor(last);
    }

    /// <summary>Does every write still waiting, stops the thread and delivers every outcome. Later writes are done at once.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            t = thread;
        }
        t?.Join();
        Deliver();
    }

    void Loop()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (waiting.Count == 0 && !stopping) Monitor.Wait(gate);
                if (waiting.Count == 0) return;
                job = waiting.First!.Value;
                waiting.RemoveFirst();
                running = true;
            }
            var then = Run(job.Work);
            lock (gate)
            {
                if (then != null) outcomes.Enqueue((job.Ticket, then));
                doneThrough = job.Ticket;
                running = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>
    /// Runs one write. The stores catch what a disk can do to them; anything else is a fault in the
    /// game, thrown again on the game's thread when its outcome is delivered, as if it had been
    /// written there, rather than lost on this one.
    /// </summary>
    static Action? Run(Func<Action?> work)
    {
        try
        {
            return work();
        }
        catch (Exception e)
        {
            var fault = ExceptionDispatchInfo.Capture(e);
            return fault.Throw;
        }
    }
}
