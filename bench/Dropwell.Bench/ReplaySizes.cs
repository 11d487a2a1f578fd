using System.Globalization;
using System.Numerics;
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Physics;
using Dropwell.Game.Flow;

namespace Dropwell.Bench;

/// <summary>
/// `--replay-sizes`: how large a run's replay file is per minute of play, for a calm run and a
/// crowded one, each recorded as the window records it (a new step every frame from the window's
/// clock), and for the runs recorded by hand in the window that are kept in docs/replays.
/// <list type="bullet">
/// <item>calm: the easy level, steered with the arrow keys, a new direction every 0.7 s.</item>
/// <item>crowded: the hard level from its start with the player untouchable, so the field fills up
/// as it does in a long run, steered with the ten minutes of key presses of docs/arcade (a change
/// every few frames) and, all the time, a finger dragging the joystick round: the busiest input a
/// player can give.</item>
/// </list>
/// The file holds the input and the steps, not what is on the field: its size follows how busy
/// the hands are, not the crowd.
/// </summary>
public static class ReplaySizes
{
    /// <summary>About 60 Hz in whole 100 ns ticks, a few tenths of a millisecond either way, as a window's frame clock gives.</summary>
    sealed class WindowClock(uint state)
    {
        public float Next()
        {
            state = state * 1664525u + 1013904223u;
            long ticks = 166_667 + (int)(state >> 20) - 2048;
            return (float)((double)ticks / TimeSpan.TicksPerSecond);
        }
    }

    public static int Run(string[] args)
    {
        string repo = Repo();
        Console.WriteLine("| Run | Play recorded | File | Per minute |");
        Console.WriteLine("| --- | ---: | ---: | ---: |");
        Measure("calm: easy level, arrow keys", GameSystem.State.EasyLevel, null, 60, crowd: false, drag: false);
        Measure("crowded: hard level, keys every few frames and the joystick dragged all the time", GameSystem.State.HardLevel,
            Path.Combine(repo, "docs", "arcade", "hard-10min.input.txt"), 300, crowd: true, drag: true);
        foreach (var f in Directory.GetFiles(Path.Combine(repo, "docs", "replays"), "*" + ReplayFile.Extension))
        {
            var r = ReplayFile.Read(File.OpenRead(f));
            Row("recorded by hand in the window: " + Path.GetFileName(f), PlaySeconds(r), new FileInfo(f).Length);
        }
        return 0;
    }

    static void Measure(string name, GameSystem.State state, string? input, int seconds, bool crowd, bool drag)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dropwell-sizes-" + Environment.ProcessId + "-" + state);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var o = new HostOptions { State = state, Seed = 3, Headless = true, Mute = true, DataDir = dir, InputFile = input };
        var session = GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
        var clock = new WindowClock(7);
        var gs = session.Scene.Find<GameSystem>()!;
        var keys = session.Devices.Keys;
        var order = new[] { Engine.Input.Key.Left, Engine.Input.Key.Up, Engine.Input.Key.Right, Engine.Input.Key.Down };
        int n = 0;
        while (session.Scene.Clock.TimeExact < seconds && session.Recorder!.Written.Count == 0)
        {
            n++;
            if (crowd && gs.PlayerObj?.Get<Collider>() is { Enabled: true } c) c.Enabled = false;
            if (input == null)
            {
                Array.Clear(keys);
                keys[(int)order[(int)(session.Scene.Clock.TimeExact / 0.7) % 4]] = true;
            }
            if (drag)
            {
                session.Devices.Mouse = new Vector2(250 + 60 * MathF.Cos(n * 0.05f), 500 + 60 * MathF.Sin(n * 0.05f));
                session.Devices.MouseDown = true;
            }
            session.Step(clock.Next(), 1280, 720);
        }
        session.Dispose();
        string file = session.Recorder!.Written[^1];
        var r = ReplayFile.Read(File.OpenRead(file));
        Row(name, PlaySeconds(r), new FileInfo(file).Length);
        Directory.Delete(dir, true);
    }

    static double PlaySeconds(ReplayFile r)
    {
        var reader = new FrameReader(r.Frames, r.RecordsActions);
        var s = new Engine.Input.InputSnapshot();
        double t = 0;
        while (reader.Next(s, out float dt)) t += dt;
        return t;
    }

    static void Row(string name, double seconds, long bytes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {seconds:0.0} s | {bytes / 1024.0:0.0} KB | {bytes / 1024.0 / (seconds / 60):0.0} KB |"));

    static string Repo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dropwell.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository");
    }
}
