using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dropwell.Desktop;
using Dropwell.Engine.Physics;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;

namespace Dropwell.Bench;

/// <summary>
/// `--session-sizes [minutes of play] [minutes a run]`: a long busy session played headless, as
/// the window plays it (a window's frame clock, the devices read each frame, and up to the first
/// run's start the window's pace of about 60 frames a second): from the title through
/// the menus to the hard level, then hard runs of one length one after the other, each with the busiest input (a key down or up every few frames, a finger
/// dragging the joystick all the time) and the player untouchable until the run's time is up, then
/// caught, and Retry pressed on the end screen. Prints each kept run's file size, the session's first frame, the frame
/// on which the session's first run's start was taken, and the longest frame while a change into a level was
/// under way. The session's peak memory is the process's (printed last).
/// </summary>
public static class SessionSizes
{
    public static int Run(string[] args)
    {
        double total = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 120;
        double each = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        string dir = Path.Combine(Path.GetTempPath(), "dropwell-session-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName), """{"version":1,"ints":{"HardUnlocked":1,"MemoryUnlocked":1},"floats":{}}""");
        var o = new HostOptions { Seed = 5, Headless = true, Mute = true, DataDir = dir };
        var session = GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
        var gs = session.Scene.Find<GameSystem>()!;
        var dev = session.Devices;
        uint state = 7;
        int n = 0;
        double cutWorst = 0, firstStart = -1, firstFrame = -1;
        var sizes = new List<(int Run, long Bytes, double Seconds)>();
        void Step()
        {
            state = state * 1664525u + 1013904223u;
            float dt = (float)((166_667 + (int)(state >> 20) - 2048) / 1e7);
            bool cut = gs.state == GameSystem.State.None && !gs.Gaming();
            // the recorder takes a run's start on the first frame of a change into a level
            bool first = firstStart < 0 && gs.EnteringLevel;
            long t0 = Stopwatch.GetTimestamp();
            session.Step(dt, 1280, 720);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // up to the first run the frames take the window's time, as a player's clicks through
            // the menus do (the frames after it are played as fast as they go)
            if (firstStart < 0 && !first) Thread.Sleep(TimeSpan.FromSeconds(Math.Max(0, dt - ms / 1000)));
            if (cut) cutWorst = Math.Max(cutWorst, ms);
            if (first) firstStart = ms;
            if (firstFrame < 0) firstFrame = ms;
        }
        void Click(Vector2 world)
        {
            var at = session.Scene.View.WorldToScreen(new Vector3(world, 0));
            dev.Mouse = new Vector2(at.X, 720 - at.Y);
            dev.MouseDown = true;
            Step();
            dev.MouseDown = false;
            Step();
        }
        void Wait(int frames) { for (int i = 0; i < frames; i++) Step(); }
        Wait(60);
        Click(Vector2.Zero);                                        // the title
        Wait(90);
        Click(new Vector2(0, 3.4f));                                // Arcade
        Wait(90);
        Click(new Vector2(0, 3.4f - UiTuning.ButtonSpacing));       // Hard
        var order = new[] { Engine.Input.Key.Left, Engine.Input.Key.Up, Engine.Input.Key.Right, Engine.Input.Key.Down };
        while (session.Scene.Clock.TimeExact < total * 60)
        {
            for (int i = 0; i < 600 && !gs.Gaming(); i++) Step();
            double began = session.Scene.Clock.TimeExact;
            while (gs.Gaming())
            {
                n++;
                bool over = session.Scene.Clock.TimeExact - began >= each * 60;
                if (gs.PlayerObj?.Get<Collider>() is { } c) c.Enabled = over;
                if (over && gs.PlayerObj is { IsAlive: true } p) p.Get<Player>()?.Kill();
                Array.Clear(dev.Keys);
                dev.Keys[(int)order[n / 7 % 4]] = n % 3 != 0;
                dev.Mouse = new Vector2(250 + 60 * MathF.Cos(n * 0.05f), 500 + 60 * MathF.Sin(n * 0.05f));
                dev.MouseDown = true;
                Step();
            }
            dev.ClearKeys();
            dev.MouseDown = false;
            for (int i = 0; i < 200; i++) Step();
            string file = session.Recorder!.Written[^1];
            session.Writer?.WaitIdle();
            sizes.Add((sizes.Count + 1, new FileInfo(file).Length, gs.gameTime));
            Click(UiTuning.EndLeftButton);                          // Retry, on the end screen
        }
        session.Dispose();
        Console.WriteLine("| Run | Its play | File |");
        Console.WriteLine("| ---: | ---: | ---: |");
        foreach (var (run, bytes, seconds) in sizes)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {run} | {seconds:0.0} s | {bytes / 1024.0:0.0} KB |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the session's first frame: {firstFrame:0.00} ms; the frame the first run's start was taken on: {firstStart:0.00} ms; longest frame while a state change was under way: {cutWorst:0.00} ms; replays folder {FolderBytes(dir) / 1024.0:0} KB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak memory of the process: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MB"));
        Directory.Delete(dir, true);
        return 0;
    }

    static long FolderBytes(string dir) => new DirectoryInfo(Path.Combine(dir, "replays")).EnumerateFiles().Sum(f => f.Length);
}
