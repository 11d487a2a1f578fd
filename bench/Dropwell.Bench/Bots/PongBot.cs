using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.PongFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Enemies.Oranges;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// A bot that plays memory level 2 (the pong boss) headless with the arrow keys and writes what it
/// pressed as an input script, then plays the script back to check that it wins the same way.
/// <para>Before every paddle rebound (and every launch) it works out, for a grid of places it can
/// reach in time, where the ball would go if it stood there, plays the far paddle's chase of that
/// ball, and heads for the place that sends the ball furthest past the paddle while staying clear of
/// the ball's new path. Each frame it takes the key choice that goes there and keeps the drop
/// furthest from the balls, the paddles and the oranges over a short look-ahead.</para>
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot Pong [--seeds 1-20] [--out win.txt] [--lose-out lose.txt]</code>
/// </summary>
public static class PongBot
{
    const float Dt = GameSession.FixedDt;
    const float Horizon = 0.8f, SimStep = 1f / 30f;
    const int Level = 2;


    static bool trace;
    static float GoalWeight = 1.2f;

    public static int Run(string[] args)
    {
        int from = 1, to = 20;
        float maxSeconds = 240f;
        string? outFile = null, loseFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--max-seconds": maxSeconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                case "--lose-out": loseFile = args[++i]; break;
                case "--trace": trace = true; break;
                case "--bench-scene": return ShowBenchScene();
                case "--goal-weight": GoalWeight = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        int frames = (int)(maxSeconds * 60f);
        bool wantWin = outFile != null, wantLoss = loseFile != null;
        Result? win = null;
        int winSeed = 0;
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(seed, frames);
            Console.WriteLine($"seed {seed}: {(r.won ? "won" : "lost")} at {r.seconds:0.0} s, boss health {r.health}, rallies won at {r.rallies}");
            if (r.won && wantWin)
            {
                wantWin = false;
                (win, winSeed) = (r, seed);
                if (!Keep(outFile!, r.script, seed, frames, true)) return 1;
            }
            else if (!r.won && wantLoss)
            {
                // a run the bot lost while playing its best
                wantLoss = false;
                if (!Keep(loseFile!, r.script, seed, frames, false)) return 1;
            }
            if (!wantWin && !wantLoss && (outFile != null || loseFile != null)) break;
        }
        if (wantLoss && win != null)
        {
            // no lost run: the won play, given up after the second won rally (the drop stands still and is hit)
            wantLoss = false;
            if (!Keep(loseFile!, GiveUp(win.script, win.secondRallyWonAt + 1f, winSeed), winSeed, frames, false)) return 1;
        }
        return wantWin || wantLoss ? 1 : 0;
    }

    /// <summary>What the benchmark's scene holds, a line a second for twenty seconds.</summary>
    static int ShowBenchScene()
    {
        var scene = Bosses.PongBench.BuildLastRallies(1);
        var gs = scene.Find<GameSystem>()!;
        var m = scene.Find<PongManager>()!;
        for (int s = 0; s < 20; s++)
        {
            for (int i = 0; i < 60; i++)
            {
                if (gs.bossHealth < 40f) gs.bossHealth = 40f;
                scene.Step(Dt);
            }
            Console.WriteLine($"t {scene.Clock.TimeExact:0} state {gs.state} health {gs.bossHealth} rally {m.BallCnt} balls {m.PongBallList.Count} oranges {scene.Count<Orange>()} enemies {scene.Count<EnemyController>()} contacts {scene.Contacts.ContactCount}");
        }
        return 0;
    }

    /// <summary>Writes a script and plays it back; true if it ends as it should.</summary>
    static bool Keep(string file, string script, int seed, int frames, bool win)
    {
        File.WriteAllText(file, script);
        var (won, health, t) = Replay(seed, file, frames);
        Console.WriteLine($"replayed {file} with seed {seed}: {(won ? "won" : "lost")} at {t:0.0} s, boss health {health}");
        return won == win;
    }

    static string DataDir(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dropwell-pongbot-" + Environment.ProcessId + "-" + what);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        // as the kept runs are played: a fresh data folder with the memory mode unlocked
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        return dir;
    }

    static GameSession Open(int seed, int frames, string? input, string what)
    {
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = Level, Seed = seed, Frames = frames, Headless = true, Mute = true,
            InputFile = input, DataDir = DataDir(what),
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>Plays a script as <c>--headless --input</c> does, until the level is won or lost.</summary>
    static (bool won, float health, float seconds) Replay(int seed, string script, int frames)
    {
        using var session = Open(seed, frames, script, "replay");
        var gs = session.Scene.Find<GameSystem>()!;
        bool entered = false;
        while (!session.Done)
        {
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending)) break;
            if (trace && session.FramesStepped % 15 == 0) Trace(session);
        }
        return (gs.state == GameSystem.State.MemoryWinning, gs.bossHealth, (float)session.Scene.Clock.TimeExact);
    }

    /// <summary>One line of what is on the field: the frame, the boss's health, the rally, the balls and the player.</summary>
    static void Trace(GameSession session)
    {
        var scene = session.Scene;
        var gs = scene.Find<GameSystem>()!;
        var m = scene.Find<PongManager>();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frame {session.FramesStepped} t {scene.Clock.TimeExact:0.00} health {gs.bossHealth} ");
        if (m != null)
        {
            sb.Append(CultureInfo.InvariantCulture, $"rally {m.BallCnt} {(m.ballAlive ? "play" : "reset")} ");
            foreach (var b in m.PongBallList) sb.Append(CultureInfo.InvariantCulture, $"ball({b.Position.X:0.0},{b.Position.Y:0.0} v{b.speed:0.0} n{b.ReboundCnt}) ");
        }
        var p = gs.PlayerPos();
        sb.Append(CultureInfo.InvariantCulture, $"player({p.X:0.0},{p.Y:0.0}) oranges {scene.Count<Orange>()}");
        Console.WriteLine(sb.ToString());
    }

    /// <summary>The script up to <paramref name="at"/> seconds, then every key let go.</summary>
    static string GiveUp(string script, float at, int seed)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n");
        sb.Append("# memory level 2: the bot's play up to two won rallies, then the drop stands still and is hit\n");
        var held = new HashSet<string>();
        foreach (var line in script.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ');
            if (float.Parse(f[0], CultureInfo.InvariantCulture) >= at) break;
            if (f[1] == "key-down") held.Add(f[2]); else held.Remove(f[2]);
            sb.Append(line).Append('\n');
        }
        foreach (var k in held.OrderBy(k => k, StringComparer.Ordinal))
            sb.Append(CultureInfo.InvariantCulture, $"{at:0.0000} key-up {k}\n");
        return sb.ToString();
    }

    sealed record Result(bool won, float seconds, float health, string script, float secondRallyWonAt, string rallies);

    static Result Play(int seed, int frames)
    {
        using var session = Open(seed, frames, null, "play");
        var scene = session.Scene;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n");
        sb.Append(CultureInfo.InvariantCulture, $"# memory level 2, the pong boss: the key presses of bench/Dropwell.Bench/Bots/PongBot.cs (--goal-weight {GoalWeight})\n");
        var held = new bool[DeviceState.KeyCount];
        var threats = new List<Threat>();
        var firstSeen = new Dictionary<PongBall, double>();
        Vector2 lastPos = default, vel = default, goal = default;
        int current = 0;
        bool entered = false;
        float secondWon = -1f;
        var rallies = new StringBuilder();
        float lastHealth = 100f;
        var gs = scene.Find<GameSystem>()!;
        while (!session.Done)
        {
            Array.Clear(keys);
            var player = gs.PlayerObj?.Get<Player>();
            var manager = scene.Find<PongManager>();
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending)) break;
            if (secondWon < 0 && gs.bossHealth <= 60f) secondWon = (float)scene.Clock.TimeExact;
            if (gs.bossHealth < lastHealth)
            {
                lastHealth = gs.bossHealth;
                rallies.Append(CultureInfo.InvariantCulture, $"{scene.Clock.TimeExact:0} ");
            }
            if (gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var p = new Vector2(player.Position.X, player.Position.Y);
                vel = (p - lastPos) / Dt;
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero;
                lastPos = p;
                Gather(scene, threats);
                if (manager != null)
                {
                    foreach (var b in manager.PongBallList)
                        if (!firstSeen.ContainsKey(b)) firstSeen[b] = scene.Clock.TimeExact;
                    goal = ChooseGoal(scene, manager, p, firstSeen, threats);
                }
                else goal = Vector2.Zero;
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    float cost = Cost(p, vel, Direction(c), threats, goal);
                    if (c != current) cost += 0.02f;
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
            }
            WriteKeyChanges(sb, scene, keys, held);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
        }
        // let go of everything at the end, so the script leaves no key held
        double end = scene.Clock.TimeExact;
        for (int k = 0; k < held.Length; k++)
            if (held[k]) sb.Append(CultureInfo.InvariantCulture, $"{end:0.0000} key-up {(Key)k}\n");
        return new Result(gs.state == GameSystem.State.MemoryWinning, (float)end, gs.bossHealth, sb.ToString(), secondWon, rallies.ToString().Trim());
    }

    // ------------------------------------------------------------------ where to stand

    const float BallReach = 0.27f * PongTuning.BallScale + PongTuning.PaddleColliderRadius * PongTuning.PaddleDropScale;
    const float PaddleX = 12.5f;

    /// <summary>
    /// The next rebound (or launch) of any ball, and for it the reachable place that sends the ball
    /// furthest past the far paddle; with no rebound coming, the middle, away from the oranges.
    /// </summary>
    static Vector2 ChooseGoal(Scene scene, PongManager m, Vector2 p, Dictionary<PongBall, double> firstSeen, List<Threat> threats)
    {
        float bestT = float.MaxValue;
        Vector2 r = default;
        PongBall? ball = null;
        bool rightSide = false;
        foreach (var b in m.PongBallList)
        {
            if (!b.IsAlive) continue;
            float t;
            Vector2 at;
            bool right;
            if (b.Starting)
            {
                t = MathF.Max(0f, 0.6f - (float)(scene.Clock.TimeExact - firstSeen[b]));
                at = new Vector2(b.Position.X, b.Position.Y);
                right = false; // a launch comes from the left paddle's side
            }
            else
            {
                var pd = b.vel.X > 0 ? m.Right : m.Left;
                if (pd == null || !pd.IsAlive) continue;
                var (hits, ht, hp) = Fly(new Vector2(b.Position.X, b.Position.Y), b.vel, b.speed, pd, 4f);
                if (!hits) continue; // it gets past: nothing to do for it
                t = ht;
                at = hp;
                right = b.vel.X > 0;
            }
            if (t < bestT) (bestT, r, ball, rightSide) = (t, at, b, right);
        }
        if (ball == null) return Vector2.Zero;
        var far = rightSide ? m.Left : m.Right;
        float speed = ball.speed * (ball.ReboundCnt + 1 > 8 && ball.speed <= 14f ? 1.1f : 1f);
        float bestScore = float.MinValue;
        Vector2 goal = p;
        for (float gx = -10.5f; gx <= 10.51f; gx += 1.5f)
            for (float gy = -7f; gy <= 7.01f; gy += 1f)
            {
                var g = new Vector2(gx, gy);
                float need = Vector2.Distance(g, p) / Speed;
                if (need > bestT + 0.1f) continue;
                var dir = new Vector2(Math.Clamp(g.X, -PongBall.AimX, PongBall.AimX), g.Y) - r;
                if (dir.LengthSquared() < 1e-4f) continue;
                dir = Vector2.Normalize(dir);
                float margin = far == null ? 3f : Margin(r, dir, speed, far, bestT);
                float score = MathF.Min(margin, 2.5f);
                // the ball comes straight back at this place: leave room to step aside
                float gap = Vector2.Distance(g, r);
                if (gap < 6f) score -= (6f - gap) * 0.6f;
                // and the oranges
                foreach (var th in threats)
                    if (!th.ball && Vector2.Distance(th.pos, g) < 3f) score -= 0.5f * (3f - Vector2.Distance(th.pos, g));
                score -= 0.05f * need;
                if (score > bestScore) (bestScore, goal) = (score, g);
            }
        if (trace && scene.Clock.Frame % 15 == 0)
            Console.WriteLine($"  goal {goal} score {bestScore:0.00} rebound at {r} in {bestT:0.00} s, far paddle y {far?.Position.Y:0.0}");
        return goal;
    }

    /// <summary>
    /// Flies a ball with the edge reflections until it touches the paddle (true, when and where) or
    /// gets past it (false), with the paddle chasing it as the game moves it.
    /// </summary>
    static (bool hits, float t, Vector2 at) Fly(Vector2 pos, Vector2 dir, float speed, PongPaddle pd, float maxT,
        float delay = 0f)
    {
        float py = pd.Position.Y, cur = pd.curVel, pspeed = pd.speed;
        float px = pd.Position.X;
        bool left = pd.isLeft;
        float lastVR = -1f;
        // the paddle drifts back to the middle until the ball is thrown
        for (float s = 0; s < delay; s += Dt)
        {
            float a = Math.Clamp(-py, -0.7f, 0.7f);
            cur += Dt * (a - cur) * 4f;
            py += pspeed * cur * Dt;
        }
        for (float t = 0; t < maxT; t += Dt)
        {
            float dx = pos.X - px;
            bool coming = dx * dir.X < 0;
            float d = left ? dx : -dx;
            float a = coming && d > 0 && d < PongPaddle.Reach ? Math.Clamp(pos.Y - py, -1f, 1f) : Math.Clamp(-py, -0.7f, 0.7f);
            cur += Dt * (a - cur) * 4f;
            py += pspeed * cur * Dt;
            pos += dir * speed * Dt;
            if (MathF.Abs(pos.X) <= 12f && MathF.Abs(pos.Y) >= 7.68f && t > lastVR + 0.2f)
            {
                lastVR = t;
                dir.Y = -dir.Y;
            }
            for (int k = 0; k < PongTuning.PaddleDrops; k++)
            {
                float y = py + (k - (PongTuning.PaddleDrops - 1) * 0.5f) * PongTuning.PaddleSpacing;
                if (Vector2.Distance(pos, new Vector2(px, y)) <= BallReach) return (true, t, pos);
            }
            if (MathF.Abs(pos.X) > PaddleX + 1f) return (false, t, pos);
        }
        return (true, maxT, pos);
    }

    /// <summary>How far the ball gets past the far paddle's reach (negative: it is sent back).</summary>
    static float Margin(Vector2 r, Vector2 dir, float speed, PongPaddle far, float delay)
    {
        var (hits, _, at) = Fly(r, dir, speed, far, 6f, delay);
        if (hits) return -3f;
        // how close the paddle came: the ball's distance from the line of drops when it went by
        return 1f + MathF.Min(2f, MathF.Abs(at.Y) < 7.68f ? 1f : 0.5f);
    }

    // ------------------------------------------------------------------ dodging

    struct Threat
    {
        public Vector2 pos, vel;
        public float reach, harmlessFor;
        public bool ball;

        public Threat(in LiveEnemy e) => (pos, vel, reach, harmlessFor) = (e.Position, e.Velocity, e.Reach, e.HarmlessFor);

        /// <summary>Where it is after s seconds: straight on, a ball reflecting off the edges between the paddles.</summary>
        public Vector2 At(float s)
        {
            var q = pos + vel * s;
            if (ball && MathF.Abs(q.X) <= 12f)
            {
                if (q.Y > 7.68f) q.Y = 2 * 7.68f - q.Y;
                else if (q.Y < -7.68f) q.Y = -2 * 7.68f - q.Y;
            }
            return q;
        }
    }

    static readonly List<GameObject> enemies = new();

    static void Gather(Scene scene, List<Threat> threats)
    {
        GatherThreats(scene, enemies, threats, static e =>
        {
            var t = new Threat(e);
            var b = e.Obj.Get<PongBall>();
            if (b != null)
            {
                t.ball = true;
                t.vel = b.Starting ? Vector2.Zero : b.vel * b.speed;
            }
            return t;
        });
    }


    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, Vector2 goal)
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
                var e = t.At(s);
                float gap = Vector2.Distance(q, e) - t.reach;
                if (gap < 0.1f && s >= t.harmlessFor) cost += 100f * weight;
                else if (gap < 3f) cost += weight * MathF.Exp(-gap / 0.7f);
            }
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.2f * weight * (MathF.Exp(-wx / 1f) + MathF.Exp(-wy / 1f));
        }
        cost += GoalWeight * Vector2.Distance(q, goal);
        return cost;
    }
}
