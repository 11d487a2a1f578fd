using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Blues;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench;

/// <summary>
/// A bot that plays the hard level headless with the arrow keys and the rewind (Space), and writes
/// what it pressed as an input script. It runs the game through the desktop host's own session
/// (the same devices, feeder and fixed 1/60 s step as <c>--headless</c>), so the script it writes
/// replays the same frames there; it checks that by playing the script back.
/// <para>Each frame it tries the nine key choices (eight directions and none) over a short look-ahead
/// in which every live enemy goes on at its measured velocity and the blues pull the drop, and
/// takes the choice that keeps the drop furthest from trouble and from the walls. When every
/// choice runs into an enemy and the rewind is ready and its mark is safer, it rewinds.</para>
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --hard-bot [--seeds 1-20] [--frames 36000] [--out file]</code>
/// </summary>
public static class HardBot
{
    const float Dt = GameSession.FixedDt;
    const float Horizon = 0.9f, SimStep = 1f / 30f;

    public static int Run(string[] args)
    {
        int from = 1, to = 20, frames = 36000;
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
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        int bestSeed = -1;
        long bestFrames = -1;
        string? bestScript = null;
        for (int seed = from; seed <= to; seed++)
        {
            var (survived, script) = Play(seed, frames);
            Console.WriteLine($"seed {seed}: {(survived >= frames ? "alive after" : "died at frame")} {survived} ({survived * Dt:0.0} s)");
            if (survived > bestFrames) (bestSeed, bestFrames, bestScript) = (seed, survived, script);
            if (survived >= frames) break;
        }
        Console.WriteLine($"best: seed {bestSeed}, {bestFrames} frames");
        if (outFile != null && bestScript != null)
        {
            File.WriteAllText(outFile, bestScript);
            long replayed = Replay(bestSeed, frames, outFile);
            Console.WriteLine($"replayed {outFile} with --seed {bestSeed}: {(replayed == bestFrames ? "same" : "DIFFERENT")} ({replayed} frames alive)");
            if (replayed != bestFrames) return 1;
        }
        return 0;
    }

    static GameSession Open(int seed, int frames, string? input)
    {
        var o = new HostOptions
        {
            State = GameSystem.State.HardLevel, Seed = seed, Frames = frames, Headless = true, Mute = true,
            InputFile = input, DataDir = Path.Combine(Path.GetTempPath(), "dropwell-hardbot-" + Environment.ProcessId),
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>True while the player of the hard level lives (and before the level has started).</summary>
    static bool Alive(Scene scene, ref bool started)
    {
        var gs = scene.Find<GameSystem>();
        if (gs == null) return false;
        var pl = gs.PlayerObj?.Get<Player>();
        if (gs.state == GameSystem.State.HardLevel && pl != null) started = true;
        if (!started) return true;
        return gs.state == GameSystem.State.HardLevel && pl != null && pl.alive;
    }

    /// <summary>Plays the script back the way <c>--headless --input</c> does; returns the frames stepped with the player alive.</summary>
    static long Replay(int seed, int frames, string script)
    {
        using var session = Open(seed, frames, script);
        bool started = false;
        long alive = 0;
        while (!session.Done)
        {
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (!Alive(session.Scene, ref started)) break;
            alive = session.FramesStepped;
        }
        return alive;
    }

    static (long survived, string script) Play(int seed, int frames)
    {
        using var session = Open(seed, frames, null);
        var scene = session.Scene;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# hard level, --seed {seed}: the key presses of bench/Dropwell.Bench/HardBot.cs\n");
        var held = new bool[DeviceState.KeyCount];
        var enemies = new List<GameObject>();
        var threats = new List<Threat>();
        var wells = new List<Vector2>();
        Vector2 lastPos = default, vel = default;
        int current = 0;
        bool started = false;
        long alive = 0;
        while (!session.Done)
        {
            Array.Clear(keys);
            var gs = scene.Find<GameSystem>();
            var player = gs?.PlayerObj?.Get<Player>();
            if (gs != null && gs.state == GameSystem.State.HardLevel && player != null && player.alive)
            {
                var p = new Vector2(player.Position.X, player.Position.Y);
                vel = (p - lastPos) / Dt;
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero; // a rewind or the level's start
                lastPos = p;
                Gather(scene, enemies, threats, wells);
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    float cost = Cost(p, vel, Direction(c), threats, wells, out _);
                    if (c != current) cost += 0.02f; // a little stickiness, so the drop does not dither
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                Cost(p, vel, Direction(best), threats, wells, out float hitAt);
                bool rewind = false;
                if (hitAt < 0.35f && player.canRewind)
                {
                    var r = new Vector2(player.rewindPos.X, player.rewindPos.Y);
                    float rewindCost = float.MaxValue;
                    float rewindHit = 0;
                    for (int c = 0; c < Choices.Length; c++)
                    {
                        float cc = Cost(r, Vector2.Zero, Direction(c), threats, wells, out float h);
                        if (cc < rewindCost) (rewindCost, rewindHit) = (cc, h);
                    }
                    rewind = rewindHit > hitAt && rewindCost < bestCost;
                }
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
                if (rewind) keys[(int)Key.Space] = true;
            }
            WriteKeyChanges(sb, scene, keys, held);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (!Alive(scene, ref started))
            {
                if (Environment.GetEnvironmentVariable("HARDBOT_DEBUG") != null) Explain(scene, lastPos, threats, wells, current);
                break;
            }
            alive = session.FramesStepped;
        }
        return (alive, sb.ToString());
    }

    static void Explain(Scene scene, Vector2 p, List<Threat> threats, List<Vector2> wells, int choice)
    {
        var gs = scene.Find<GameSystem>();
        var pl = gs?.PlayerObj?.Get<Player>();
        Console.WriteLine($"  death at t={scene.Clock.TimeExact:0.00} game {gs?.gameTime:0.0}: player {p} canRewind {pl?.canRewind} choice {choice}, {threats.Count} threats, {wells.Count} wells");
        foreach (var t in threats)
            if (Vector2.Distance(t.pos, p) < 3f) Console.WriteLine($"    threat at {t.pos} vel {t.vel} reach {t.reach:0.00} dist {Vector2.Distance(t.pos, p):0.00}");
        foreach (var w in wells) Console.WriteLine($"    well at {w} dist {Vector2.Distance(w, p):0.00}");
    }

    struct Threat
    {
        public Vector2 pos, vel;
        public float reach;   // distance of the two centres at which they touch
        public float harmlessFor; // seconds until it can kill (a new enemy cannot)
        // a petal of a burst swings out and back about its burst point, exactly as GreenSplit moves it
        public bool petal;
        public Vector2 center;
        public float phase, phaseVel, angle, angularVel, maxRad;

        public Threat(in LiveEnemy e) => (pos, vel, reach, harmlessFor) = (e.Position, e.Velocity, e.Reach, e.HarmlessFor);

        public Vector2 At(float s)
        {
            if (!petal) return pos + vel * s;
            float ph = phase + phaseVel * s;
            if (ph >= 2f * MathF.PI) return new Vector2(1e4f, 1e4f); // gone by then
            float a = angle + angularVel * s;
            float r = maxRad * (1f - MathF.Cos(ph)) / 2f;
            return center + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    static readonly List<Vector2> burstZones = new();
    static readonly List<GreenBurst> bursts = new();

    static void Gather(Scene scene, List<GameObject> enemies, List<Threat> threats, List<Vector2> wells)
    {
        wells.Clear();
        burstZones.Clear();
        scene.FindAll(bursts);
        foreach (var b in bursts) burstZones.Add(new Vector2(b.Position.X, b.Position.Y));
        GatherThreats(scene, enemies, threats, e =>
        {
            var t = new Threat(e);
            var split = e.Obj.Get<GreenSplit>();
            if (split != null)
            {
                t.petal = true;
                t.center = split.centerPos;
                t.phase = split.Phase;
                t.phaseVel = split.phaseVel;
                t.angle = split.angle;
                t.angularVel = split.angularVel;
                t.maxRad = split.maxRad;
            }
            // where a seed will burst: it flies on to 2.5 units short of where the drop was, then brakes over 3.75 more
            var green = e.Obj.Get<Green>();
            if (green != null)
            {
                var p = new Vector2(e.Obj.Position.X, e.Obj.Position.Y);
                var dir = green.TargetPos - p;
                burstZones.Add(dir.LengthSquared() > 1e-6f ? green.TargetPos + Vector2.Normalize(dir) * 1.25f : p);
            }
            if (e.Obj.Get<Blue>() != null) wells.Add(new Vector2(e.Obj.Position.X, e.Obj.Position.Y));
            return t;
        });
    }

    /// <summary>
    /// The cost of steering towards <paramref name="dir"/> from <paramref name="p"/>: closeness to
    /// every enemy over the look-ahead (heavier sooner), a large penalty for touching one, and the
    /// walls. <paramref name="hitAt"/> is when the first touch would come (the horizon if none).
    /// </summary>
    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, List<Vector2> wells, out float hitAt)
    {
        float cost = 0;
        hitAt = Horizon;
        var q = p;
        for (float s = SimStep; s <= Horizon + 1e-4f; s += SimStep)
        {
            // the keys' effect builds up over about a tenth of a second
            var v = s < 0.1f ? Vector2.Lerp(vel, dir, s / 0.1f) : dir;
            foreach (var w in wells)
            {
                var d = w - q;
                float m = d.Length();
                if (m > 1e-3f) v += d / m * (30f / MathF.Pow(MathF.Max(m, 0.5f), 1.3f));
            }
            q += v * SimStep;
            q.X = Math.Clamp(q.X, -Player.XMAX, Player.XMAX);
            q.Y = Math.Clamp(q.Y, -Player.YMAX, Player.YMAX);
            float weight = 1.5f - s / Horizon;
            foreach (var t in threats)
            {
                var e = t.At(s);
                float gap = Vector2.Distance(q, e) - t.reach;
                if (gap < 0.08f && s >= t.harmlessFor)
                {
                    cost += 100f * weight;
                    if (s < hitAt) hitAt = s;
                }
                else if (gap < 3f) cost += weight * MathF.Exp(-gap / 0.7f);
            }
            // a burst fills a disc of radius 5 with petals for about 4 s: keep out of it
            foreach (var z in burstZones)
            {
                float dz = Vector2.Distance(q, z);
                if (dz < 5.6f) cost += 0.4f * weight * (5.6f - dz);
            }
            // the walls stop the drop and leave it no way out
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        // and in the long run the middle is the place to be
        cost += 0.01f * q.Length();
        return cost;
    }
}
