using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BigRedFight;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// A bot that plays memory level 1 headless with the arrow keys and the rewind, and writes what it
/// pressed as an input script (the first line names the seed, as the kept runs need).
/// <para>Each frame it tries the nine key choices over a short look-ahead in which every enemy goes
/// on at its measured velocity. A choice costs closeness to every enemy and the walls, like the hard
/// level's bot, and it gains where the boss stands between the drop and the small enemies that hunt
/// it, so that they run into the boss. <c>--lose</c> plays a run that stands still and is caught.</para>
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot BigRed [--seeds 1-20] [--out file] [--lure k] [--keep d] [--speed 50]</code>
/// <c>--speed</c> plays at that game speed (percent): its script is for a game with that setting.
/// <c>--census script</c> replays a kept run and prints, second by second, how many enemy drops are alive
/// the boss's phase and the bytes the frames allocated, to find the fight's busiest moment.
/// </summary>
public static class BigRedBot
{
    const float Dt = GameSession.FixedDt;
    const float Horizon = 0.9f, SimStep = 1f / 30f;

    static float lure = 1.5f, keep = 3.5f;
    static int speed = 100;


    public static int Run(string[] args)
    {
        int from = 1, to = 20, frames = 60 * 600;
        string? outFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                case "--lure": lure = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--keep": keep = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--speed": speed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--census": return Census(args[++i]);
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        int wins = 0;
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(seed, frames);
            Console.WriteLine($"seed {seed}: {(r.won ? "won" : "lost")} at {r.time:0.0} s, boss health {r.health}");
            if (!r.won) continue;
            wins++;
            if (outFile != null)
            {
                File.WriteAllText(outFile, r.script);
                Console.WriteLine("wrote " + outFile);
                return 0;
            }
        }
        Console.WriteLine($"{wins} of {to - from + 1} won");
        return 0;
    }

    /// <summary>Replays <paramref name="script"/> (first line "# seed n") and prints the live enemies each second.</summary>
    static int Census(string script)
    {
        int seed = int.Parse(File.ReadLines(script).First().AsSpan(7), CultureInfo.InvariantCulture);
        using var session = Open(seed, 60 * 600, script);
        var gs = session.Scene.Find<GameSystem>()!;
        var enemies = new List<GameObject>();
        bool entered = false;
        long bytes = 0;
        while (!session.Done)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            else if (entered) break;
            if (session.FramesStepped % 60 != 0) continue;
            session.Scene.FindAllWithTag("Enemy", enemies);
            var boss = session.Scene.Find<BigRed>();
            Console.WriteLine($"frame {session.FramesStepped}: {enemies.Count} enemies, boss {boss?.state} health {gs.bossHealth}, {bytes} bytes allocated in the last second");
            enemies.Clear();
            bytes = 0;
        }
        return 0;
    }

    static GameSession Open(int seed, int frames, string? input = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dropwell-bigredbot-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        File.WriteAllText(Path.Combine(dir, GameSession.SettingsFileName),
            "{\"version\":1,\"ints\":{\"GameSpeed\":" + speed.ToString(CultureInfo.InvariantCulture) + "},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = 1, Seed = seed, Frames = frames, Headless = true, Mute = true,
            DataDir = dir, InputFile = input,
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    struct Threat
    {
        public Vector2 pos, vel;
        public float reach, harmlessFor;
        public bool boss;

        public Threat(in LiveEnemy e) => (pos, vel, reach, harmlessFor, boss) = (e.Position, e.Velocity, e.Reach, e.HarmlessFor, e.Obj.Get<BigRed>() != null);
    }

    static (bool won, float time, float health, string script) Play(int seed, int frames)
    {
        using var session = Open(seed, frames);
        var scene = session.Scene;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n# memory level 1: the key presses of bench/Dropwell.Bench/Bots/BigRedBot.cs\n");
        var held = new bool[DeviceState.KeyCount];
        var enemies = new List<GameObject>();
        var threats = new List<Threat>();
        Vector2 lastPos = default, vel = default;
        int current = 0;
        bool entered = false;
        var gs = scene.Find<GameSystem>()!;
        while (!session.Done)
        {
            Array.Clear(keys);
            var player = gs.PlayerObj?.Get<Player>();
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending)) break;
            if (gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var p = new Vector2(player.Position.X, player.Position.Y);
                vel = (p - lastPos) / scene.Clock.DeltaTime;
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero;
                lastPos = p;
                GatherThreats(scene, enemies, threats, static e => new Threat(e));
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    float cost = Cost(p, vel, Direction(c), threats, out _);
                    if (c != current) cost += 0.02f;
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                Cost(p, vel, Direction(best), threats, out float hitAt);
                bool rewind = false;
                if (hitAt < 0.35f && player.canRewind)
                {
                    var r = new Vector2(player.rewindPos.X, player.rewindPos.Y);
                    float rewindCost = float.MaxValue, rewindHit = 0;
                    for (int c = 0; c < Choices.Length; c++)
                    {
                        float cc = Cost(r, Vector2.Zero, Direction(c), threats, out float h);
                        if (cc < rewindCost) (rewindCost, rewindHit) = (cc, h);
                    }
                    rewind = rewindHit > hitAt && rewindCost < bestCost;
                }
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
                if (rewind) keys[(int)Key.Space] = true;
            }
            WriteKeyChanges(sb, scene, keys, held, Dt * gs.StepScale);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
        }
        return (gs.state == GameSystem.State.MemoryWinning, gs.gameTime, gs.bossHealth, sb.ToString());
    }


    static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        float t = l2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.Distance(a + t * ab, p);
    }

    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, out float hitAt)
    {
        float cost = 0;
        hitAt = Horizon;
        var q = p;
        for (float s = SimStep; s <= Horizon + 1e-4f; s += SimStep)
        {
            var v = s < 0.1f ? Vector2.Lerp(vel, dir, s / 0.1f) : dir;
            q += v * SimStep;
            q.X = Math.Clamp(q.X, -Player.XMAX, Player.XMAX);
            q.Y = Math.Clamp(q.Y, -Player.YMAX, Player.YMAX);
            float weight = 1.5f - s / Horizon;
            foreach (var t in threats)
            {
                var e = t.pos + t.vel * s;
                float gap = Vector2.Distance(q, e) - t.reach;
                if (gap < 0.08f && s >= t.harmlessFor)
                {
                    cost += 100f * weight;
                    if (s < hitAt) hitAt = s;
                }
                else if (gap < 3f) cost += weight * MathF.Exp(-gap / 0.7f);
            }
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        // the lure: at the end of the look-ahead, the boss should lie on the paths of the small enemies to the drop
        Vector2 b = default;
        bool found = false;
        foreach (var t in threats) if (t.boss) { b = t.pos + t.vel * Horizon; found = true; }
        if (found && MathF.Abs(b.X) < 12f && MathF.Abs(b.Y) < 8f)
        {
            float gain = 0;
            foreach (var t in threats)
            {
                if (t.boss) continue;
                var e = t.pos + t.vel * Horizon;
                if (Vector2.Distance(e, q) < Vector2.Distance(b, q)) continue;
                gain += MathF.Exp(-SegmentDistance(e, q, b) / 1.2f);
            }
            cost -= lure * gain;
            // stay near the boss, but not on it, so that enemies chasing the drop pass it
            float db = Vector2.Distance(q, b);
            cost += 0.05f * lure * MathF.Abs(db - keep);
        }
        else cost += 0.01f * q.Length();
        return cost;
    }
}
