using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BomberFight;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// A bot that plays memory level 6 (the bomber) headless with the arrow keys and writes what it
/// pressed as an input script, then replays the script to check it plays the same.
/// <para>Each frame it predicts where the bomber will be over the next seconds (the rest of its dash
/// and its rest), and for every bomb that has not armed yet it works out how many particles would
/// hit the bomber if the drop stepped into the bomb's row or column now or a little later. It heads
/// for the best such line when one is worth it, and otherwise keeps a middling distance from the
/// bomber. Either way, each of the nine key choices is scored over a short look-ahead against every
/// enemy (at its measured velocity), the rows and columns of armed bombs and live bursts, and the
/// walls, and the safest choice towards the goal wins.</para>
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot Bomber [--seeds 1-20] [--frames 18000] [--out win.txt] [--lose lose.txt]</code>
/// </summary>
public static class BomberBot
{
    const float Dt = GameSession.FixedDt;
    const float Horizon = 0.8f, SimStep = 1f / 60f;
    const float ArmDelay = 1.8f, BurstLength = 0.6f, ParticleSpeed = 30f, Band = 0.55f;


    static bool trace, noLure;

    public static int Run(string[] args)
    {
        int from = 1, to = 20, frames = 18000;
        string outFile = null, loseFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                case "--lose": loseFile = args[++i]; break;
                case "--trace": trace = true; break;
                // only keep safe: how far plain dodging gets, without luring the bomber into streams
                case "--no-lure": noLure = true; break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        string lost = null;
        int lostSeed = 0;
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(seed, frames);
            Console.WriteLine($"seed {seed}: {r.Outcome} at {r.Time:0.0} s, boss health {r.Health:0.0}");
            if (r.Outcome == GameSystem.State.Ending && lost == null) (lost, lostSeed) = (r.Script, seed);
            if (r.Outcome != GameSystem.State.MemoryWinning) continue;
            if (outFile != null)
            {
                File.WriteAllText(outFile, r.Script);
                var back = Replay(seed, frames, outFile);
                Console.WriteLine($"replayed {outFile} with seed {seed}: {back}");
                if (back != GameSystem.State.MemoryWinning) return 1;
            }
            break;
        }
        if (loseFile != null && lost != null)
        {
            File.WriteAllText(loseFile, lost);
            Console.WriteLine($"kept a lost run of seed {lostSeed}: {Replay(lostSeed, frames, loseFile)}");
        }
        return 0;
    }

    static GameSession Open(int seed, int frames, string input)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dropwell-bomberbot-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = 6, Seed = seed, Frames = frames, Headless = true, Mute = true,
            InputFile = input, DataDir = dir,
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    static GameSystem.State Replay(int seed, int frames, string script)
    {
        using var session = Open(seed, frames, script);
        var gs = session.Scene.Find<GameSystem>()!;
        bool entered = false;
        while (!session.Done)
        {
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending)) return gs.state;
        }
        return gs.state;
    }

    sealed record Result(GameSystem.State Outcome, float Time, float Health, string Script);

    /// <summary>A row or column that particles sweep, from when to when.</summary>
    struct Lane
    {
        public Vector2 origin;
        public float from, to; // play time the first and last volley leave
    }

    /// <summary>Where the bomber will be, one point per frame from now, for as long as its dash and rest last.</summary>
    static int PredictBomber(Bomber b, float now, float dashStart, Vector2[] into)
    {
        var p = new Vector2(b.Position.X, b.Position.Y);
        var v = b.MoveVec;
        float cur = b.CurMoveDist, dist = b.MoveDist, max = b.MaxVel;
        float end = dashStart + 4.9f;
        int n = 0;
        for (float t = now; n < into.Length && t < end; t += Dt)
        {
            float ph = cur / dist;
            if (ph < 1f)
            {
                float rate = 0.2f + 0.8f * Math.Clamp(10f * MathF.Min(ph, 1f - ph), 0f, 1f);
                float step = rate * max * Dt;
                if (cur + step > dist) step = dist - cur;
                p += v * step;
                cur += step;
                if (MathF.Abs(p.X) >= 11f) { p.X = MathF.Round(p.X); v.X = -v.X; }
                if (MathF.Abs(p.Y) >= 7f) { p.Y = MathF.Round(p.Y); v.Y = -v.Y; }
            }
            into[n++] = p;
        }
        return n;
    }

    /// <summary>Seconds of the bomber inside a stream of a bomb at <paramref name="bomb"/> armed at <paramref name="armAt"/>.</summary>
    static float Exposure(Vector2 bomb, float armAt, float now, Vector2[] path, int n)
    {
        float s = 0;
        for (int k = 0; k < n; k++)
        {
            float t = now + k * Dt;
            var q = path[k];
            float along;
            if (MathF.Abs(q.X - bomb.X) < Band) along = MathF.Abs(q.Y - bomb.Y);
            else if (MathF.Abs(q.Y - bomb.Y) < Band) along = MathF.Abs(q.X - bomb.X);
            else continue;
            float t0 = armAt + ArmDelay + along / ParticleSpeed;
            if (t >= t0 && t <= t0 + BurstLength) s += Dt;
        }
        return s;
    }

    static Result Play(int seed, int frames)
    {
        using var session = Open(seed, frames, null);
        var scene = session.Scene;
        var keys = session.Devices.Keys;
        var gs = scene.Find<GameSystem>()!;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n# memory level 6, the bomber: the key presses of bench/Dropwell.Bench/Bots/BomberBot.cs\n");
        var held = new bool[DeviceState.KeyCount];
        var enemies = new List<GameObject>();
        var threats = new List<Threat>();
        var lanes = new List<Lane>();
        var bombs = new List<CrossBomb>();
        var bursts = new List<CrossBombBurst>();
        var armedAt = new Dictionary<CrossBomb, float>();
        var path = new Vector2[400];
        Vector2 lastPos = default, vel = default;
        float dashStart = 0, lastPhase = 1;
        int current = 0;
        bool entered = false;
        while (!session.Done)
        {
            Array.Clear(keys);
            var player = gs.PlayerObj?.Get<Player>();
            var bomber = scene.Find<Bomber>();
            float now = (float)scene.Clock.TimeExact;
            if (gs.state == GameSystem.State.MemoryLevel && player != null && player.alive && bomber != null)
            {
                entered = true;
                var p = new Vector2(player.Position.X, player.Position.Y);
                vel = (p - lastPos) / Dt;
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero;
                lastPos = p;
                if (bomber.Phase < lastPhase - 0.5f || (bomber.Phase == 0 && lastPhase != 0)) dashStart = now;
                lastPhase = bomber.Phase;
                int n = PredictBomber(bomber, now, dashStart, path);

                // the bombs: which have armed, and the lanes that will be or are swept
                scene.FindAll(bombs);
                scene.FindAll(bursts);
                lanes.Clear();
                foreach (var bmb in bombs)
                {
                    if (!bmb.StartToBurst) continue;
                    if (!armedAt.ContainsKey(bmb)) armedAt[bmb] = now;
                    float at = armedAt[bmb] + ArmDelay;
                    lanes.Add(new Lane { origin = Origin(bmb), from = at, to = at + BurstLength });
                }
                foreach (var br in bursts)
                    lanes.Add(new Lane { origin = new Vector2(br.Position.X, br.Position.Y), from = now - 0.3f, to = now + BurstLength });

                // the goal: the line of an unarmed bomb whose burst would catch the bomber
                Vector2 goal = default;
                bool hasGoal = false;
                float bestValue = 0.08f; // seconds in a stream: about four particles
                float wait = 0;
                foreach (var bmb in bombs)
                {
                    if (noLure || bmb.StartToBurst || !bmb.IsAlive) continue;
                    var o = Origin(bmb);
                    // the nearest point of its column and of its row
                    var onCol = new Vector2(o.X, p.Y);
                    var onRow = new Vector2(p.X, o.Y);
                    foreach (var target in new[] { onCol, onRow })
                    {
                        float reach = MathF.Max(0f, Vector2.Distance(p, target) - 0.5f) / Speed + 0.08f;
                        for (float d = reach; d < reach + 1.6f; d += 2 * Dt)
                        {
                            float e = Exposure(o, now + d, now, path, n);
                            if (e > bestValue + 0.01f) (bestValue, goal, hasGoal, wait) = (e, target, true, d - reach);
                        }
                    }
                }
                if (!hasGoal)
                {
                    // keep a middling distance from the bomber, towards the middle of the field
                    var bp = new Vector2(bomber.Position.X, bomber.Position.Y);
                    var away = p - bp;
                    float m = away.Length();
                    goal = m > 1e-3f ? bp + away / m * 7f : p + new Vector2(3, 0);
                    goal *= 0.8f;
                }
                else if (wait > 3 * Dt)
                {
                    // too early: wait just outside the line
                    var toLine = goal - p;
                    float m = toLine.Length();
                    goal = m > 1.2f ? goal - toLine / m * 1.2f : p;
                }
                GatherThreats(scene, enemies, threats);
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    float cost = Cost(p, vel, Direction(c), threats, lanes, now, goal);
                    if (c != current) cost += 0.02f;
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
                if (trace && session.FramesStepped % 30 == 0)
                    Console.WriteLine($"t={now:0.0} hp={gs.bossHealth:0.0} bomber={bomber.Position.X:0.0},{bomber.Position.Y:0.0} player={p.X:0.0},{p.Y:0.0} goal={(hasGoal ? $"{goal.X:0.0},{goal.Y:0.0} v={bestValue:0.00}" : "-")} bombs={bombs.Count} lanes={lanes.Count}");
            }
            WriteKeyChanges(sb, scene, keys, held);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending || gs.state == GameSystem.State.None))
            {
                // play out the state change, so the outcome is known
                while (!session.Done && gs.state != GameSystem.State.MemoryWinning && gs.state != GameSystem.State.Ending)
                    session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
                break;
            }
        }
        return new Result(gs.state, gs.gameTime, gs.bossHealth, sb.ToString());
    }

    static Vector2 Origin(Component c) => new(MathF.Round(c.Position.X), MathF.Round(c.Position.Y));



    static float SegmentDistance(Vector2 q, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float l = ab.LengthSquared();
        float k = l > 1e-9f ? Math.Clamp(Vector2.Dot(q - a, ab) / l, 0f, 1f) : 0f;
        return Vector2.Distance(q, a + ab * k);
    }

    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, List<Lane> lanes, float now, Vector2 goal)
    {
        float cost = 0;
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
                var e1 = t.pos + t.vel * s;
                var e0 = t.pos + t.vel * (s - SimStep);
                float gap = SegmentDistance(q, e0, e1) - t.reach;
                if (gap < 0.08f && s >= t.harmlessFor) cost += 100f * weight;
                else if (gap < 3f) cost += weight * MathF.Exp(-gap / 0.6f);
            }
            float t2 = now + s;
            foreach (var l in lanes)
            {
                float dx = MathF.Abs(q.X - l.origin.X), dy = MathF.Abs(q.Y - l.origin.Y);
                float d = MathF.Min(dx, dy);
                if (d > 1.4f) continue;
                float along = dx < dy ? dy : dx;
                float t0 = l.from + along / ParticleSpeed, t1 = l.to + along / ParticleSpeed + 0.1f;
                if (t2 >= t0 - 0.25f && t2 <= t1) cost += 60f * weight * (1.4f - d);
            }
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        cost += 0.12f * Vector2.Distance(q, goal);
        return cost;
    }
}
