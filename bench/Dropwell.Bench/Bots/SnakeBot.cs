#nullable enable
using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// A bot that plays memory level 4 (the snake) headless with the arrow keys, and writes what it
/// pressed as an input script. It stands inside the square loop the leader is laying, on the line
/// of the loop's next side, so that the leader (which turns towards the drop each time it passes
/// it) turns in at each corner and closes the loop on its own body; the loop is sized to the
/// body (<c>--tight</c>). Each frame it takes, of the nine key choices, the one that brings it
/// nearest that place while keeping clear of every head (whose path is known) and small drop
/// over a short look-ahead. With <c>--lose</c> it keeps the first run it loses instead of the
/// first it wins; with <c>--idle</c> it presses nothing.
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot Snake [--seeds 1-20] [--side s] [--tight 0.85] [--out file] [--lose | --idle]</code>
/// </summary>
public static class SnakeBot
{
    const float Dt = GameSession.FixedDt;
    const float Horizon = 0.4f, SimStep = 1f / 30f;
    const int Level = 4;


    public static int Run(string[] args)
    {
        int from = 1, to = 20, maxFrames = 60 * 240;
        float radius = 0f;
        string? outFile = null;
        bool lose = false, idle = false, trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--side": radius = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames": maxFrames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                case "--lose": lose = true; break;
                case "--idle": idle = true; lose = true; break;
                case "--trace": trace = true; break;
                case "--trace-from": traceFrom = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--grow": GrowTo = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--tight": Tight = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(seed, maxFrames, radius, idle, trace);
            Console.WriteLine($"seed {seed}: {r.state} at {r.gameTime:0.0} s, boss health {r.health:0}, bites {r.bites}");
            bool wanted = lose ? r.state == GameSystem.State.Ending : r.state == GameSystem.State.MemoryWinning;
            if (wanted && outFile != null)
            {
                File.WriteAllText(outFile, r.script);
                var back = Replay(seed, outFile, maxFrames);
                Console.WriteLine($"replayed {outFile}: {back} ({(back == r.state ? "same" : "DIFFERENT")})");
                return back == r.state ? 0 : 1;
            }
        }
        return outFile != null ? 1 : 0;
    }

    static GameSession Open(int seed, string? input, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = Level, Seed = seed, Headless = true, Mute = true,
            InputFile = input, DataDir = dataDir,
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    static string FreshDir() => Path.Combine(Path.GetTempPath(), "dropwell-snakebot-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    static bool Over(GameSystem gs, ref bool entered)
    {
        if (gs.state == GameSystem.State.MemoryLevel) entered = true;
        return entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending);
    }

    static GameSystem.State Replay(int seed, string script, int maxFrames)
    {
        var dir = FreshDir();
        using var session = Open(seed, script, dir);
        var gs = session.Scene.Find<GameSystem>()!;
        bool entered = false;
        while (session.FramesStepped < maxFrames + 600 && !Over(gs, ref entered))
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
        return gs.state;
    }

    struct Threat
    {
        public Vector2 pos, vel;
        public float reach, harmlessFor;
        // a head follows the snake's path: where it will be is known from its place on it
        public bool head;
        public int line, index;
        public float length;

        public Threat(in LiveEnemy e) => (pos, vel, reach, harmlessFor) = (e.Position, e.Velocity, e.Reach, e.HarmlessFor);
    }

    static (GameSystem.State state, float gameTime, float health, int bites, string script) Play(int seed, int maxFrames, float radius, bool idle, bool trace)
    {
        var dir = FreshDir();
        grown = 0;
        using var session = Open(seed, null, dir);
        var scene = session.Scene;
        var gs = scene.Find<GameSystem>()!;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n");
        sb.Append("# memory level 4 (the snake): the key presses of bench/Dropwell.Bench/Bots/SnakeBot.cs");
        sb.Append(idle ? ", which stands still in the middle until a small drop reaches it\n" : ", which stands inside the loop the leader lays, so that it turns in at each corner and bites its own body\n");
        var held = new bool[DeviceState.KeyCount];
        var enemies = new List<GameObject>();
        var threats = new List<Threat>();
        bool entered = false;
        int current = 0, bites = 0;
        float lastHealth = 100f;
        while (session.FramesStepped < maxFrames && !Over(gs, ref entered))
        {
            Array.Clear(keys);
            var player = gs.PlayerObj?.Get<Player>();
            if (!idle && gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var p = new Vector2(player.Position.X, player.Position.Y);
                var snake = scene.Find<Snake>();
                Gather(scene, enemies, threats, snake, gs.gameTime);
                var target = Target(snake, p, radius);
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    var d = Direction(c);
                    float cost = Cost(p, d, threats);
                    cost += 0.8f * Vector2.Distance(p + d * (3 * Dt), target);
                    if (c != current) cost += 0.02f;
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                if (trace && traceFrom >= 0 && gs.gameTime > traceFrom && gs.gameTime < traceFrom + 5f && session.FramesStepped % 6 == 0)
                {
                    float near = 99f;
                    foreach (var t in threats) near = MathF.Min(near, Vector2.Distance(t.pos, p) - t.reach);
                    Console.WriteLine($"    t {gs.gameTime:0.00} p {p} target {target} choice {best} nearest gap {near:0.00} dir {snake?.direction} leader {snake?.Position} line {snake?.CurLine} len {snake?.CurLength:0.00}");
                }
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
            }
            WriteKeyChanges(sb, scene, keys, held);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (gs.bossHealth < lastHealth) { bites++; lastHealth = gs.bossHealth; }
            if (trace && session.FramesStepped % 60 == 0)
            {
                var s = scene.Find<Snake>();
                Console.WriteLine($"  t {gs.gameTime:0.0} health {gs.bossHealth:0} heads {s?.HeadCnt()} leader {s?.Position} dir {s?.direction} player {gs.PlayerPos()}");
            }
        }
        return (gs.state, gs.gameTime, gs.bossHealth, bites, sb.ToString());
    }

    static Snake? snakeOf;
    static int grown;
    public static int GrowTo = 0;
    public static float Tight = 0.85f;
    public static float traceFrom = -1f;
    static float timeOf;

    static void Gather(Scene scene, List<GameObject> enemies, List<Threat> threats, Snake? snake, float gameTime)
    {
        snakeOf = snake;
        timeOf = gameTime;
        GatherThreats(scene, enemies, threats, e =>
        {
            var t = new Threat(e);
            var h = e.Obj.Get<SnakeHead>();
            if (h != null && snake != null && h.CurLine < snake.LineList.Count)
            {
                t.head = true;
                t.line = h.CurLine;
                t.length = h.CurLength;
                t.index = h.index;
            }
            return t;
        });
    }

    static Vector2 At(in Threat t, float s)
    {
        if (!t.head || snakeOf == null) return t.pos + t.vel * s;
        var lines = snakeOf.LineList;
        int line = t.line;
        float len = t.length + snakeOf.speed * s;
        while (line < lines.Count - 1 && len >= lines[line].Length()) { len -= lines[line].Length(); line++; }
        var q = lines[line].GetPos(len);
        float a = t.index * MathF.PI * 0.15f + snakeOf.speed * (timeOf + s);
        return new Vector2(q.X + 0.2f * MathF.Cos(a), q.Y + 0.2f * MathF.Sin(a));
    }

    /// <summary>
    /// Where the drop should stand: inside the square the leader is laying, clockwise, on the line
    /// of the square's next side, so that the leader turns in at the next corner.
    /// </summary>
    static Vector2 Target(Snake? snake, Vector2 p, float side)
    {
        if (snake == null || snake.CurLine < 0) return new Vector2(-1f, 3f);
        var d3 = Snake.ToVector(snake.direction);
        var d = new Vector2(d3.X, d3.Y);
        var n = new Vector2(d.Y, -d.X);
        // while the body is short the loop stays wide and the body grows at its corners; a long body
        // is coiled in a loop that its front head closes on a later part of it
        if (snake.HeadCnt() > grown) grown = snake.HeadCnt();
        float run = side > 0 ? side : grown < GrowTo ? 4.2f : Math.Clamp((0.5f + snake.HeadSpacing * (snake.HeadCnt() - 1)) / 4f * Tight, 1.9f, 3.6f);
        float inset = run / 2f;
        var st = snake.LineList[snake.CurLine].stPos;
        var corner = new Vector2(st.X, st.Y);
        if (snake.CurLine == 0) return new Vector2(-1f, st.Y) + n * inset;
        return corner + d * (run - 0.25f) + n * inset;
    }


    static float Cost(Vector2 p, Vector2 dir, List<Threat> threats)
    {
        float cost = 0;
        var q = p;
        for (float s = SimStep; s <= Horizon + 1e-4f; s += SimStep)
        {
            q += dir * SimStep;
            q.X = Math.Clamp(q.X, -Player.XMAX, Player.XMAX);
            q.Y = Math.Clamp(q.Y, -Player.YMAX, Player.YMAX);
            float weight = 1.5f - s / Horizon;
            foreach (var t in threats)
            {
                var e = At(t, s);
                float gap = Vector2.Distance(q, e) - t.reach;
                if (gap < 0.12f && s >= t.harmlessFor) cost += 100f * weight;
                else if (gap < 1.5f) cost += 0.5f * weight * MathF.Exp(-gap / 0.2f);
            }
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.1f * weight * (MathF.Exp(-wx / 0.4f) + MathF.Exp(-wy / 0.4f));
        }
        return cost;
    }
}
