using System.Diagnostics;
using System.Globalization;
using Dropwell.Desktop;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Ui;
using Dropwell.Game.Shared;

namespace Dropwell.Bench;

/// <summary>
/// <c>--write-frames [runs]</c>: whole frames of a headless session, timed on the wall clock from the
/// start of <see cref="GameSession.Step"/> to its end (the recorder and every save included), with
/// the session's writes done on the frame (<see cref="HostOptions.WriteOnFrame"/>, the game as it
/// was) and handed to its writer thread, one after the other in one process. Each run of the easy
/// level is played for two seconds, the player is caught (a new best each time), and the level is
/// left half a second later (those frames paced at 60 Hz, as the window shows them: the records'
/// write has the half second of wall time it has in play); on the end screen the music volume is
/// pressed ten times, a second of play apart.
/// Prints, per way of writing, the median and the slowest of: ordinary frames, the frame of the
/// catch, the first frame out of the level, and the frames of a volume press.
/// </summary>
public static class WriteFrames
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        // the first pass warms the JIT up; the figures are the two passes after it
        Measure(true, 3);
        Measure(false, 3);
        Console.WriteLine("| Writes | Ordinary frame (median / max) | Frame of the catch (median / max) | First frame out of the level (median / max) | Frame of a volume press (median / max) | Records' write still going on the first frame out |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        Console.WriteLine(Row("on the frame", Measure(true, runs)));
        Console.WriteLine(Row("on the writer thread", Measure(false, runs)));
        if (args.Contains("--slowest"))
            foreach (var onFrame in new[] { true, false })
            {
                var f = Measure(onFrame, runs);
                Console.WriteLine((onFrame ? "on the frame" : "queued") + ": slowest presses " + Slowest(f.Press) + "; slowest ordinary " + Slowest(f.Ordinary)
                    + "; gen0 collections so far " + GC.CollectionCount(0));
            }
        return 0;
    }

    sealed record Figures(List<double> Ordinary, List<double> Catch, List<double> Left, List<double> Press)
    {
        /// <summary>Runs whose first frame out of the level found the records' write still going (and so waited for it).</summary>
        public int Waited;
    }

    static Figures Measure(bool onFrame, int runs)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dropwell-writeframes-" + Environment.ProcessId + (onFrame ? "-on-frame" : "-queued"));
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var options = new HostOptions { State = GameSystem.State.EasyLevel, Seed = 3, Headless = true, Mute = true, DataDir = dir, WriteOnFrame = onFrame };
        var session = GameSession.Open(options, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
        var gs = session.Scene.Find<GameSystem>()!;
        var settings = session.Scene.GetService<GameSettings>()!;
        var records = (Engine.Prefs.FilePreferenceStore)session.Scene.Prefs;
        bool pendingAtStart = false;
        var f = new Figures(new(), new(), new(), new());
        double Timed(Action before)
        {
            long t = Stopwatch.GetTimestamp();
            before();
            session.Step(GameSession.FixedDt, HeadlessRunner.Width, HeadlessRunner.Height);
            return Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        void Frames(int n) { for (int i = 0; i < n; i++) f.Ordinary.Add(Timed(() => { })); }

        for (int run = 0; run < runs; run++)
        {
            while (!gs.Gaming()) Frames(1);
            Frames(120 + run);   // a score above the last run's: every catch saves a new best
            // the catch: in play it happens inside the step (a collision); here just before it
            f.Catch.Add(Timed(() => gs.PlayerObj!.Get<Player>()!.Kill()));
            // the half second to the level's end goes by in real time, a frame every 1/60 s as in the
            // window (headless it would be a fraction of a millisecond, less than one write takes)
            long slot = Stopwatch.GetTimestamp();
            while (gs.Gaming())
            {
                slot += Stopwatch.Frequency / 60;
                while (Stopwatch.GetTimestamp() < slot) Thread.Sleep(1);
                pendingAtStart = records.WritePending;
                f.Ordinary.Add(Timed(() => { }));
            }
            // the frame that left the level began with the records' write still going: it waited
            if (pendingAtStart) f.Waited++;
            // the step that just ran is the first out of the level
            f.Left.Add(f.Ordinary[^1]);
            f.Ordinary.RemoveAt(f.Ordinary.Count - 1);
            while (gs.state != GameSystem.State.Ending) Frames(1);
            for (int p = 0; p < 10; p++)
            {
                float v = (run + p) % 2 == 0 ? 0.7f : 0.8f;
                f.Press.Add(Timed(() => settings.MusicVolume = v));
                Frames(59);
            }
            gs.SetState(GameSystem.State.EasyLevel);
        }
        session.Dispose();
        Directory.Delete(dir, true);
        return f;
    }

    static string Row(string name, Figures f) =>
        $"| {name} | {Cell(f.Ordinary)} | {Cell(f.Catch)} | {Cell(f.Left)} | {Cell(f.Press)} | {f.Waited} of {f.Left.Count} runs |";

    static string Slowest(List<double> ms) =>
        string.Join(", ", ms.Select((v, i) => (v, i)).OrderByDescending(x => x.v).Take(5).Select(x => string.Create(CultureInfo.InvariantCulture, $"#{x.i} {x.v * 1000:0} µs")));

    static string Cell(List<double> ms)
    {
        var s = ms.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{s[s.Length / 2] * 1000:0} µs / {s[^1] * 1000:0} µs");
    }
}
