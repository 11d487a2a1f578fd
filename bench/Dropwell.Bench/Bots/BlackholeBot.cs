/*
 * Runs one headless session per seed until a run ends as wanted and its script has been replayed,
 * or until the seeds are used up. Run reads the options and hands them to Play, which drives a
 * session frame by frame. On a deciding frame Gather lists the threats, Goal picks a waiting
 * place, and Cost scores every key choice by simulating it. The winning keys go into the session's
 * key array, are recorded, and only then is the session stepped. Replay opens a fresh session with
 * the same seed and lets the script press the keys; the two outcome strings must match.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.BlackholeFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// Plays the black hole (memory level 5) headless with the arrow keys and the rewind, and writes
/// what it pressed as an input script, checked by playing it back.
/// <para>Each frame it tries the nine key choices over a short look-ahead in which every enemy goes
/// on at its measured velocity and the hole pulls the drop, and takes the one that keeps the drop
/// clear of them and of the walls. Beyond that it keeps to the far side of the hole from the
/// nearest missile (or, with none in flight, from the side the next one comes from), so that a
/// missile homing in on it flies across the hole's pull.</para>
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot Blackhole [--seeds 1-20] [--lose] [--out file]</code>
/// With <c>--lose [seconds]</c> it plays only that long (0 by default), then stands still, and writes the script of a lost run.
/// </summary>
public static class BlackholeBot
{
    /// <summary>
    /// Play and Replay both step by this amount, so that a recorded run and its playback advance
    /// alike.
    /// </summary>
    const float Dt = GameSession.FixedDt;
    /// <summary>
    /// Seconds looked ahead and the length of one simulated step: 27 steps for each key choice.
    /// </summary>
    const float Horizon = 0.9f, SimStep = 1f / 30f;
    const int Level = 5;


    public static int Run(string[] args)
    {
        int from = 1, to = 20, frames = 60 * 300;
        string? outFile = null;
        bool lose = false, trace = false;
        float loseAfter = 0f;
        float goalWeight = 0.05f, goalDist = 4.5f;
        int every = 1;
        bool noRewind = false;
        // Options with a value advance i past it themselves, so the loop lands on the next option.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                case "--lose":
                    lose = true;
                    // The seconds are optional, so the next argument is consumed only if it parses
                    // as a number; in "--lose --out file", --out is left for the next round and
                    // loseAfter stays 0.
                    if (i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float after))
                    {
                        loseAfter = after;
                        i++;
                    }
                    break;
                case "--trace": trace = true; break;
                case "--goal": goalWeight = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--every": every = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--no-rewind": noRewind = true; break;
                case "--goal-dist": goalDist = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        var bot = new Settings(goalWeight, goalDist, lose, loseAfter, trace, every, noRewind);
        int wins = 0;
        for (int seed = from; seed <= to; seed++)
        {
            var r = Play(seed, frames, bot);
            Console.WriteLine($"seed {seed}: {r.Outcome} at {r.GameTime:0.0} s, boss health {r.BossHealth:0}, hole scale {r.Scale:0.00}, max scale {r.MaxScale:0.00}, missiles {r.Missiles} ({r.InHole} into the hole, {r.ByOthers} elsewhere)");
            // Without --lose only a won run counts. With it every run that was not won counts, a
            // timeout included.
            if (r.Won == !lose)
            {
                wins++;
                // With an output file the first wanted run ends the search; without one all seeds
                // are played and only tallied.
                if (outFile != null)
                {
                    File.WriteAllText(outFile, r.Script);
                    var back = Replay(seed, frames, outFile);
                    Console.WriteLine($"replayed {outFile} with --seed {seed}: {back}");
                    // The exit code tells whether the script reproduced the outcome: 0 for the
                    // same string, 1 for another.
                    return back == r.Outcome ? 0 : 1;
                }
            }
        }
        Console.WriteLine($"{wins} of {to - from + 1} runs ended as wanted");
        return 0;
    }

    /// <summary>Lose: play only for LoseAfter seconds of the level, then stand still. Every: how many frames a decision is held (a slower player); NoRewind: never rewinds.</summary>
    sealed record Settings(float GoalWeight, float GoalDist, bool Lose, float LoseAfter, bool Trace, int Every, bool NoRewind);

    /// <summary>
    /// InHole and ByOthers need not add up to Missiles: one still in flight at the end, or gone
    /// away from the hole without having been seen killed, is in neither.
    /// </summary>
    sealed record Result(string Outcome, bool Won, float GameTime, float BossHealth, float Scale, float MaxScale, int Missiles, string Script, int InHole, int ByOthers);

    /// <summary>
    /// Opens the level for playing (input null) or for playback of a script. The folder carries the
    /// process id, so bots running side by side don't share it, and the records file is rewritten
    /// each time, so every session starts from the same unlocks. Throws with the session's own
    /// error text if it can't be opened.
    /// </summary>
    static GameSession Open(int seed, int frames, string? input)
    {
        var dir = Path.Combine(Path.GetTempPath(), "dropwell-blackholebot-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = Level, Seed = seed, Frames = frames, Headless = true, Mute = true,
            InputFile = input, DataDir = dir,
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>"won", "lost" or "" while the level goes on (or has not started yet).</summary>
    static string Outcome(GameSystem gs, ref bool entered)
    {
        // Once set, this stays set in the caller's variable: an end state counts only after the
        // level has been seen running.
        if (gs.state == GameSystem.State.MemoryLevel) entered = true;
        if (!entered) return "";
        if (gs.state == GameSystem.State.MemoryWinning) return "won";
        if (gs.state == GameSystem.State.Ending) return "lost";
        return "";
    }

    /// <summary>
    /// Returns the outcome at the first frame that shows one, or "timeout" if the session is done
    /// before that.
    /// </summary>
    static string Replay(int seed, int frames, string script)
    {
        using var session = Open(seed, frames, script);
        var gs = session.Scene.Find<GameSystem>()!;
        bool entered = false;
        while (!session.Done)
        {
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            var o = Outcome(gs, ref entered);
            if (o != "") return o;
        }
        return "timeout";
    }

    /// <summary>
    /// Plays one seed to its outcome and returns the script along with the statistics. The session
    /// gets no input file; the keys are written straight into its device state before each step.
    /// </summary>
    static Result Play(int seed, int frames, Settings bot)
    {
        using var session = Open(seed, frames, null);
        var scene = session.Scene;
        var gs = scene.Find<GameSystem>()!;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n");
        sb.Append(CultureInfo.InvariantCulture,
            $"# memory level {Level}, the black hole: the key presses of bench/Dropwell.Bench/Bots/BlackholeBot.cs{(bot.Lose ? $" for {bot.LoseAfter:0} s, then the drop stands still until it is caught" : "")}\n");
        // The keys as last recorded, carried from frame to frame so that only changes need
        // writing.
        var held = new bool[DeviceState.KeyCount];
        var threats = new List<Threat>();
        Vector2 lastPos = default, vel = default;
        int current = 0, missiles = 0;
        bool entered = false;
        float maxScale = 0, lastScale = 1;
        string outcome = "timeout";
        // by handle: a missile comes back as another once it is gone
        var seen = new HashSet<Handle<BlackholeMissle>>();
        // Missiles already tallied as gone. A dead handle stays in seen, so without this set it
        // would be counted again every frame.
        var counted = new HashSet<Handle<BlackholeMissle>>();
        // A handle that no longer resolves can't tell where its missile was, so the last position
        // and killed flag are kept here while it still does.
        var lastSeen = new Dictionary<Handle<BlackholeMissle>, (Vector2 at, bool killed)>();
        int inHole = 0, byOthers = 0;
        float nextTrace = 0;
        while (!session.Done)
        {
            // The choice is rebuilt from nothing each frame; a key not set again below is thereby
            // released.
            Array.Clear(keys);
            var player = gs.PlayerObj?.Get<Player>();
            var boss = scene.Find<BlackholeBoss>();
            if (boss != null)
            {
                lastScale = boss.scale;
                maxScale = MathF.Max(maxScale, boss.scale);
                foreach (var h in boss.blackholeMissles)
                    if (h.TryGet(out var m) && seen.Add(h)) lastSeen[h] = (Flat(m.Position), m.Killed);
                missiles = seen.Count;
                foreach (var h in seen)
                {
                    if (h.TryGet(out var m)) { lastSeen[h] = (Flat(m.Position), m.Killed); continue; }
                    if (!counted.Add(h)) continue;
                    float d = Vector2.Distance(lastSeen[h].at, Flat(boss.Position));
                    // The missile's last place is compared with the hole's present one, and the
                    // limit grows with the hole: 3 units at scale 1, 5 at scale 2.
                    if (d < 2f * boss.scale + 1f) inHole++;
                    else if (lastSeen[h].killed) byOthers++;
                }
            }
            // With Every at 6, choices are made on frames 0, 6, 12 and so on, and held in between;
            // at 1 every frame decides.
            bool decide = session.FramesStepped % bot.Every == 0;
            bool playing = !bot.Lose || gs.gameTime < bot.LoseAfter;
            // Nothing to press: the keys were cleared above, so the drop stands still. With
            // LoseAfter at 0 this holds from the start.
            if (!playing) { }
            else if (!decide && gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var (hh, vv) = Choices[current];
                if (hh is { } k1) keys[(int)k1] = true;
                if (vv is { } k2) keys[(int)k2] = true;
            }
            else if (gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var p = new Vector2(player.Position.X, player.Position.Y);
                vel = (p - lastPos) / Dt;
                // A jump this fast is not steering, as when a rewind moves the drop, so the
                // look-ahead starts from rest instead of carrying it on.
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero;
                lastPos = p;
                Gather(scene, boss, threats);
                // PullFactor is already multiplied into the power here, which is why Cost passes 1
                // for it later. Without a boss the default well has power 0, which switches off
                // everything about the hole in Cost.
                var well = boss != null ? new Well(Flat(boss.Position), boss.basicGPower * boss.PullFactor, boss.GameObject.Get<Collider>()!.WorldRadius) : default;
                var goal = Goal(boss, p, bot.GoalDist);
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    float cost = Cost(p, vel, Direction(c), threats, well, goal, bot.GoalWeight, out _);
                    // A small charge for changing keys stops the drop from flickering between
                    // near-equal choices: if the current one costs 0.50, another at 0.49 becomes
                    // 0.51 and loses.
                    if (c != current) cost += 0.02f;
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                // Run again only for the hit time, which the loop above discarded; it equals
                // Horizon when no hit is foreseen.
                Cost(p, vel, Direction(best), threats, well, goal, bot.GoalWeight, out float hitAt);
                bool rewind = false;
                // Rewinding is considered only when even the best choice is hit within 0.35 s.
                if (hitAt < 0.35f && player.canRewind && !bot.NoRewind)
                {
                    var r = new Vector2(player.rewindPos.X, player.rewindPos.Y);
                    float rewindCost = float.MaxValue, rewindHit = 0;
                    for (int c = 0; c < Choices.Length; c++)
                    {
                        // The same nine choices, scored as if the drop stood at rest at its rewind
                        // position among the threats of this moment.
                        float cc = Cost(r, Vector2.Zero, Direction(c), threats, well, goal, bot.GoalWeight, out float h);
                        if (cc < rewindCost) (rewindCost, rewindHit) = (cc, h);
                    }
                    // The rewind must both put the hit off and cost less. With a hit at 0.2 s here
                    // and none from there (0.9), it is taken if the cost is lower as well.
                    rewind = rewindHit > hitAt && rewindCost < bestCost;
                }
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
                if (rewind) keys[(int)Key.Space] = true;
                if (bot.Trace && gs.gameTime >= nextTrace)
                {
                    nextTrace += 1f;
                    Console.WriteLine($"  t {gs.gameTime:0} hp {gs.bossHealth:0} p ({p.X:0.0},{p.Y:0.0}) hole {(boss != null ? Flat(boss.Position) : default)} scale {boss?.scale:0.00} missiles {boss?.blackholeMissles.Count} small {scene.Count<Orange>() + scene.Count<Red>()}");
                }
            }
            // Recorded before the step, while the scene still stands at the frame these keys were
            // chosen for.
            WriteKeyChanges(sb, scene, keys, held);
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
            var o = Outcome(gs, ref entered);
            if (o != "") { outcome = o; break; }
        }
        // the end of the script: a last line that waits for the end screen
        sb.Append(CultureInfo.InvariantCulture, $"{scene.Clock.TimeExact + 1:0.0000} key-up Space\n");
        return new Result(outcome, outcome == "won", gs.gameTime, gs.bossHealth, lastScale, maxScale, missiles, sb.ToString(), inHole, byOthers);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The hole as Cost sees it; a Power of 0 means there is none.
    /// </summary>
    readonly record struct Well(Vector2 Pos, float Power, float Radius);

    static readonly List<GameObject> enemies = new();

    /// <summary>
    /// Fills threats for this frame. A missile's drop is replaced by a circle around the missile's
    /// centre that moves with the missile, its reach being the missile's radius, the drop's and the
    /// player's added up; other enemies keep their own threat.
    /// </summary>
    static void Gather(Scene scene, BlackholeBoss? boss, List<Threat> threats) =>
        GatherThreats(scene, enemies, threats, static e =>
        {
            // a missile's drops weave about its centre: the whole band is dangerous
            var missile = e.Obj.Parent?.Get<BlackholeMissle>();
            if (missile == null) return new Threat(e);
            return new Threat
            {
                pos = Flat(missile.Position), vel = missile.VelNormalized * missile.speed,
                reach = missile.radius + e.Collider.WorldRadius + PlayerRadius, harmlessFor = e.HarmlessFor,
            };
        });

    /// <summary>Where the drop should wait: beyond the hole as seen from the nearest missile, inside the field.</summary>
    static Vector2? Goal(BlackholeBoss? boss, Vector2 p, float dist)
    {
        // Without a goal Cost falls back to a weak pull towards the middle of the field.
        if (boss == null) return null;
        var b = Flat(boss.Position);
        // A hole this far out gives no useful waiting place.
        if (MathF.Abs(b.X) > 14f || MathF.Abs(b.Y) > 10f) return null;
        Vector2 from;
        BlackholeMissle? nearest = null;
        float best = float.MaxValue;
        foreach (var h in boss.blackholeMissles)
        {
            if (!h.TryGet(out var m)) continue;
            float d = Vector2.Distance(Flat(m.Position), p);
            if (d < best) (best, nearest) = (d, m);
        }
        // With no missile in flight, one is imagined at the side opposite the hole. For a hole at
        // (5, 0) that is (-28, 0), so the goal lies to the right of the hole, reach + dist away,
        // before clamping.
        if (nearest != null) from = Flat(nearest.Position);
        else from = new Vector2(b.X > 0 ? -28f : 28f, 0);
        var dir = b - from;
        // Normalizing a zero vector would give NaN, which would spoil every cost.
        if (dir.LengthSquared() < 1e-6f) return null;
        float reach = BlackholeReach.Radius(boss.basicGPower, boss.PullFactor, Speed);
        var g = b + Vector2.Normalize(dir) * (reach + dist);
        // Kept one unit inside the walls; this can move the goal off the line and nearer to the
        // hole.
        g.X = Math.Clamp(g.X, -Player.XMAX + 1f, Player.XMAX - 1f);
        g.Y = Math.Clamp(g.Y, -Player.YMAX + 1f, Player.YMAX - 1f);
        return g;
    }


    /// <summary>
    /// Simulates holding one direction for the whole horizon and adds up the danger met; lower is
    /// better. hitAt receives the time of the first foreseen hit, or Horizon if there is none.
    /// </summary>
    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, Well well, Vector2? goal, float goalWeight, out float hitAt)
    {
        float cost = 0;
        hitAt = Horizon;
        var q = p;
        // The slack keeps rounding in the summed s from dropping the last step.
        for (float s = SimStep; s <= Horizon + 1e-4f; s += SimStep)
        {
            // The drop doesn't turn at once: over the first 0.1 s its measured velocity is blended
            // into the chosen one, a third of the way at the first step.
            var v = s < 0.1f ? Vector2.Lerp(vel, dir, s / 0.1f) : dir;
            var step = v * SimStep;
            if (well.Power > 0)
            {
                var d = well.Pos - q;
                float m = d.Length();
                // The pull falls with distance to the power 1.3: a power of 10 at distance 4 moves
                // the drop about 0.055 in one step. Capping it at m lets the drop reach the centre
                // but not shoot past it, and the test avoids dividing by zero.
                if (m > 1e-3f) step += d / m * MathF.Min(m, well.Power * SimStep / MathF.Pow(m, 1.3f));
            }
            q += step;
            q.X = Math.Clamp(q.X, -Player.XMAX, Player.XMAX);
            q.Y = Math.Clamp(q.Y, -Player.YMAX, Player.YMAX);
            // Near dangers count more than distant ones: the weight falls from about 1.46 at the
            // first step to 0.5 at the last.
            float weight = 1.5f - s / Horizon;
            foreach (var t in threats)
            {
                var e = t.pos + t.vel * s;
                float gap = Vector2.Distance(q, e) - t.reach;
                // Closer than 0.08 counts as a hit, unless the enemy is still harmless at that
                // time; then only the mild nearness cost applies. Hits add up over steps and
                // threats, so a longer contact costs more.
                if (gap < 0.08f && s >= t.harmlessFor)
                {
                    cost += 100f * weight;
                    if (s < hitAt) hitAt = s;
                }
                else if (gap < 3f) cost += weight * MathF.Exp(-gap / 0.7f);
            }
            if (well.Power > 0)
            {
                // keep out of the hole's reach: there the drop cannot pull away
                float reach = BlackholeReach.Radius(well.Power, 1f, Speed);
                float dw = Vector2.Distance(q, well.Pos) - reach;
                // Starts 1.5 units outside the reach and grows steadily inwards: 2 times the
                // weight at 0.5 units outside, 3 times at the edge, more within.
                if (dw < 1.5f) cost += weight * 2f * (1.5f - dw);
            }
            // Each wall costs 0.3 times the weight when touched and about 0.11 at 1.2 units away,
            // which keeps the drop from being cornered.
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        // Only the final position is measured against the goal. At the default weight 10 units
        // cost 0.5, while one step of a hit costs at least about 50, so the goal decides only
        // between choices of similar danger.
        if (goal is { } g) cost += goalWeight * Vector2.Distance(q, g);
        else cost += 0.01f * q.Length();
        return cost;
    }
}
