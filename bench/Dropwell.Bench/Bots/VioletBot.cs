/*
 * Searches a range of seeds for a run that wins memory level 7, then checks the win by replaying
 * its recorded keys. Run calls Play for each seed; while the level runs, Play gathers the enemies
 * and twins each frame, scores pairs of key choices with Plan, and holds the keys of the cheapest
 * pair's first choice. Replay feeds the saved script to a new session with the same seed, and
 * Outcome judges both runs by the same rules. Every Plan call works in the one static sim array,
 * so plans must run one after another.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Core;
using Dropwell.Engine.Input;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Enemies.Oranges;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// A bot that plays memory level 7 (the violet twins) headless with the arrow keys and writes what
/// it pressed as an input script, then plays the script back to check it. Each frame it tries the
/// nine key choices over a short look-ahead in which every enemy goes on at its measured velocity,
/// and takes the one that stays clear of them while keeping the drop between the twins, so that
/// they close on it from both sides and meet when it slips out at the last moment.
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot Violet [--seeds 1-20] [--frames 14400] [--out file] [--lure 0.15] [--verbose] [--all]</code>
/// </summary>
public static class VioletBot
{
    const float Dt = GameSession.FixedDt;
    /// <summary>
    /// Plan looks at small enemies only this far ahead, since it carries them on in a straight
    /// line; the twins, whose steering it models, are followed up to PlanHorizon.
    /// </summary>
    const float Horizon = 0.9f, SimStep = 1f / 30f;


    /// <summary>
    /// Returns 0 once a winning script has been confirmed (or a seed is won with no --out), 1 if no
    /// seed gets there or the replay does not win, and 2 for an unknown argument.
    /// </summary>
    public static int Run(string[] args)
    {
        int from = 1, to = 20, frames = 14400;
        float lure = 0.15f;
        string? outFile = null;
        bool verbose = false, all = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option with a value takes the next argument through ++i, so the loop does not
                // read that value as an option. Both ends of the seed range are played.
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--lure": lure = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                case "--verbose": verbose = true; break;
                case "--all": all = true; break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(seed, frames, lure, verbose);
            Console.WriteLine($"seed {seed}: {r.outcome} at {r.frames * Dt:0.0} s, boss health {r.health}");
            // With --all the loop goes on after a win, so it plays the whole range and reaches
            // neither the script writing nor the return of 0.
            if (r.outcome != "won" || all) continue;
            if (outFile != null)
            {
                File.WriteAllText(outFile, r.script);
                var (replayed, at) = Replay(seed, frames, outFile);
                Console.WriteLine($"replayed {outFile} with --seed {seed}: {replayed} at {at * Dt:0.0} s");
                if (replayed != "won") return 1;
            }
            return 0;
        }
        return 1;
    }

    static GameSession Open(int seed, int frames, string? input)
    {
        // The directory is named after the process, so parallel runs of the program keep apart
        // while all sessions of one run share it. Play has disposed its session before Replay
        // opens the next.
        var dir = Path.Combine(Path.GetTempPath(), "dropwell-violetbot-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        // Written again before each session, so that each one opens with the same unlock records
        // whatever an earlier one left there.
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = 7, Seed = seed, Frames = frames, Headless = true, Mute = true,
            InputFile = input, DataDir = dir,
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>"won", "lost" or "" while the level goes on.</summary>
    static string Outcome(Scene scene, ref bool started)
    {
        var gs = scene.Find<GameSystem>();
        if (gs == null) return "lost";
        // Until the level has been seen running once, other states count as still starting;
        // without this flag the check below would call them a loss.
        if (gs.state == GameSystem.State.MemoryLevel) started = true;
        if (!started) return "";
        // The win is tested before the player's death, so a step that brings the boss to zero and
        // also kills the drop counts as won.
        if (gs.state == GameSystem.State.MemoryWinning || (gs.state == GameSystem.State.MemoryLevel && gs.bossHealth <= 0)) return "won";
        var pl = gs.PlayerObj?.Get<Player>();
        if (gs.state != GameSystem.State.MemoryLevel || pl == null || !pl.alive) return "lost";
        return "";
    }

    static (string, long) Replay(int seed, int frames, string script)
    {
        using var session = Open(seed, frames, script);
        bool started = false;
        while (!session.Done)
        {
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            var o = Outcome(session.Scene, ref started);
            if (o != "") return (o, session.FramesStepped);
        }
        return ("timeout", session.FramesStepped);
    }

    static (string outcome, long frames, float health, string script) Play(int seed, int frames, float lure, bool verbose)
    {
        using var session = Open(seed, frames, null);
        var scene = session.Scene;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n# memory level 7: the key presses of bench/Dropwell.Bench/Bots/VioletBot.cs\n");
        var held = new bool[DeviceState.KeyCount];
        var enemies = new List<GameObject>();
        var threats = new List<Threat>();
        var violets = new List<Violet>();
        var twins = new List<Twin>();
        Vector2 lastPos = default, vel = default;
        int current = 0;
        bool started = false;
        // Stays in place if the session is done before Outcome gives a verdict.
        string outcome = "timeout";
        float health = 100f;
        while (!session.Done)
        {
            // Starting from no keys held means that frames without a living player in the level
            // press nothing.
            Array.Clear(keys);
            var gs = scene.Find<GameSystem>();
            var player = gs?.PlayerObj?.Get<Player>();
            if (gs != null && gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var p = player.Position.XY();
                // Velocity is measured from the change in position between planned frames. On the
                // first one lastPos is still the origin, so the difference can be a huge false
                // speed; anything above twice Speed is taken as a jump and set to zero.
                vel = (p - lastPos) / Dt;
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero;
                lastPos = p;
                Gather(scene, enemies, threats);
                scene.FindAll(violets);
                twins.Clear();
                // Twins without a controller or already killed are left out. A twin with
                // minKillTime 1 and timeAlive 0.4 gets harmlessFor 0.6, so a plan may pass through
                // it for the next 0.6 s.
                foreach (var v in violets)
                    if (v.Controller is { killed: false } ec)
                        twins.Add(new Twin { pos = v.Position.XY(), angle = v.CurAngle, speed = v.speed, turn = v.angSpeed,
                            reach = v.GameObject.Get<Collider>()!.WorldRadius, harmlessFor = MathF.Max(0f, ec.minKillTime - ec.timeAlive) });
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                    for (int c2 = 0; c2 < Choices.Length; c2++)
                    {
                        // Nine choices for each leg make 81 plans. The second leg only shows what
                        // the first can lead to: it is never pressed as such, because the next
                        // frame plans afresh.
                        float cost = Plan(p, vel, c, c2, threats, twins, lure);
                        // A small charge for changing keys, so that nearly equal plans do not make
                        // the drop flicker between directions.
                        if (c != current) cost += 0.02f;
                        if (cost < bestCost) (bestCost, best) = (cost, c);
                    }
                current = best;
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
                if (verbose && session.FramesStepped % 60 == 0)
                {
                    var line = new StringBuilder();
                    line.Append(CultureInfo.InvariantCulture, $"t {gs.gameTime:0.0} hp {gs.bossHealth} player {p.X:0.0},{p.Y:0.0}");
                    foreach (var v in violets) line.Append(CultureInfo.InvariantCulture, $" | V {v.Position.X:0.0},{v.Position.Y:0.0} {(v.canRewind ? "old" : "young")} home {v.basicPos.X:0.0}");
                    Console.WriteLine(line);
                }
                violets.Clear();
            }
            // The key changes are recorded before the step that uses them, which keeps the script
            // in line with the frames played.
            WriteKeyChanges(sb, scene, keys, held);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            if (gs != null) health = gs.bossHealth;
            var o = Outcome(scene, ref started);
            if (o != "") { outcome = o; break; }
        }
        return (outcome, session.FramesStepped, health, sb.ToString());
    }

    /// <summary>
    /// A twin's state at the start of a plan. Plan advances pos and angle; the other fields hold
    /// still for the whole look-ahead.
    /// </summary>
    struct Twin
    {
        public Vector2 pos;
        public float angle, speed, turn, reach, harmlessFor;
    }

    const float PlanHorizon = 2.4f, FirstLeg = 0.4f;
    /// <summary>
    /// Scratch space for Plan. Twin is a struct, so filling it copies the twins and each plan
    /// starts from the same state; twins beyond the eighth are not simulated.
    /// </summary>
    static readonly Twin[] sim = new Twin[8];

    /// <summary>
    /// The cost of holding choice <paramref name="c1"/> for a short first leg and <paramref name="c2"/>
    /// after it: the twins are moved exactly as they move (towards the drop's planned place, by their
    /// turning rule), the small enemies at their measured velocity. Touching anything is very
    /// costly, twins that meet earn a reward, and otherwise the nearer the twins come to each other
    /// the better.
    /// </summary>
    static float Plan(Vector2 p, Vector2 vel, int c1, int c2, List<Threat> threats, List<Twin> twins, float lure)
    {
        int n = Math.Min(twins.Count, sim.Length);
        for (int i = 0; i < n; i++) sim[i] = twins[i];
        float cost = 0, closest = float.MaxValue;
        bool met = false;
        var q = p;
        var d1 = Direction(c1);
        var d2 = Direction(c2);
        // The small margin keeps rounding in the summed steps from dropping the last one.
        for (float s = SimStep; s <= PlanHorizon + 1e-4f; s += SimStep)
        {
            var dir = s <= FirstLeg ? d1 : d2;
            // The drop does not change velocity at once: over the first 0.1 s its measured
            // velocity is blended into the chosen one, a third of the way at the first step.
            var v = s < 0.1f ? Vector2.Lerp(vel, dir, s / 0.1f) : dir;
            q += v * SimStep;
            q.X = Math.Clamp(q.X, -Player.XMAX, Player.XMAX);
            q.Y = Math.Clamp(q.Y, -Player.YMAX, Player.YMAX);
            // Near events weigh more than distant ones: the factor falls from about 1.49 at the
            // first step to 0.5 at 2.4 s.
            float weight = 1.5f - s / PlanHorizon;
            for (int i = 0; i < n; i++)
            {
                // Taken by reference, so that the new angle and place carry over to the next step.
                // The twin turns towards the drop's already moved place, then moves along its new
                // angle.
                ref var t = ref sim[i];
                float a = MathF.Atan2(q.Y - t.pos.Y, q.X - t.pos.X);
                t.angle = Dropwell.Game.Enemies.Oranges.Orange.Turn(t.angle, a, t.turn * SimStep);
                t.pos += new Vector2(MathF.Cos(t.angle), MathF.Sin(t.angle)) * (t.speed * SimStep);
                float gap = Vector2.Distance(q, t.pos) - t.reach - PlayerRadius;
                // A touch is charged on each step it lasts, but only once the harmless time has
                // run out; before that, closeness costs just the soft term, which is 0.37 of the
                // weight at a gap of 0.5.
                if (gap < 0.1f && s >= t.harmlessFor) cost += 100f * weight;
                else if (gap < 2f) cost += weight * MathF.Exp(-gap / 0.5f);
            }
            if (n >= 2 && !met)
            {
                float dd = Vector2.Distance(sim[0].pos, sim[1].pos) - sim[0].reach - sim[1].reach;
                // The reward is given once, and more for an early meeting. At most it is about
                // 29.7, less than the 50 that even the latest touching step with a twin costs, so
                // a meeting does not pay for a hit.
                if (dd < 0f) { met = true; cost -= 20f * weight; }
                closest = MathF.Min(closest, dd);
            }
            foreach (var t in threats)
            {
                if (s > Horizon) break;
                var e = t.pos + t.vel * s;
                float gap = Vector2.Distance(q, e) - t.reach;
                if (gap < 0.08f && s >= t.harmlessFor) cost += 100f * weight;
                else if (gap < 2f) cost += weight * MathF.Exp(-gap / 0.5f);
            }
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            // Walls are charged softly: 0.3 of the weight when touching one, about 0.11 at a
            // distance of 1.2, so the drop keeps room to slip out.
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        // Without a meeting, the smallest gap reached between the first two twins is charged
        // instead: with lure 0.15, a gap of 2 adds 0.3.
        if (n >= 2 && !met) cost += lure * closest;
        // A weak pull to the middle, 0.03 at three units away, which decides between plans that
        // are otherwise about equal.
        cost += 0.01f * q.Length();
        return cost;
    }

    /// <summary>The live small enemies; the twins are planned on their own.</summary>
    static void Gather(Scene scene, List<GameObject> enemies, List<Threat> threats) =>
        GatherThreats(scene, enemies, threats, static e => e.Obj.Get<Violet>() != null ? null : new Threat(e));


    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, Vector2? goal, float lure)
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
                var e = t.pos + t.vel * s;
                float gap = Vector2.Distance(q, e) - t.reach;
                if (gap < 0.08f && s >= t.harmlessFor) cost += 100f * weight;
                else if (gap < 2f) cost += weight * MathF.Exp(-gap / 0.5f);
            }
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        if (goal is { } g) cost += lure * Vector2.Distance(q, g);
        else cost += 0.01f * q.Length();
        return cost;
    }
}
