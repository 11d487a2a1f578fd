/*
 * Plays one headless session per seed until a run ends as wanted, then plays the saved script back
 * with the same seed and compares the outcomes. Run reads the options and drives Play, which opens
 * a session and, once a frame, measures motion from the previous frame's positions, gathers
 * threats, scores the choices with Cost, sets the keys and steps. The order inside a frame
 * matters: Gather needs the ring's centre and turning speed first, and key changes must be written
 * before the step that uses them. The same Play also does the replay, where it leaves the keys
 * alone and only watches for the end.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.InflatorFight;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

using static Dropwell.Bench.Bots.BotKit;

namespace Dropwell.Bench.Bots;

/// <summary>
/// A bot that plays memory level 3 headless with the arrow keys and writes what it pressed as an
/// input script, then replays the script to check it. Each frame it tries the nine key choices
/// over a short look-ahead in which small enemies go on at their measured velocity and the ring's
/// drops turn with the ring round its moving centre, and takes the choice that keeps it clear of
/// them while it stays near the ring's edge, where the oranges that home in on it run into the ring.
/// <code>dotnet run -c Release --project bench/Dropwell.Bench -- --boss-bot Inflator [--seeds 1-20] [--minutes 4] [--out file] [--lose-after S] [--trace]</code>
/// With --lose-after S it plays S seconds and then stands still, which loses.
/// </summary>
public static class InflatorBot
{
    const float Dt = GameSession.FixedDt;
    /// <summary>
    /// Cost walks the look-ahead in 24 steps of 1/30 s, coarser than the session's own frames,
    /// because it runs at least ten times in each frame played.
    /// </summary>
    const float Horizon = 0.8f, SimStep = 1f / 30f;


    /// <summary>
    /// Inside and Outside are distances from the ring's radius to the place the bot prefers;
    /// GoalWeight is the cost per unit of missing that place, and --goal replaces it for all seeds
    /// of the run.
    /// </summary>
    public static float Inside = 1.3f, Outside = 2.2f, GoalWeight = 0.25f;

    /// <summary>
    /// Returns 2 for an unknown argument. Without --out it plays all the seeds and returns 0
    /// whatever their outcomes; with --out it stops at the first seed that ends as wanted and
    /// returns 0 only if the replay ends the same way, or 1 if no seed does.
    /// </summary>
    public static int Run(string[] args)
    {
        int from = 1, to = 20, minutes = 4;
        string? outFile = null;
        bool lose = false, trace = false;
        float loseAfter = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds":
                    (from, to) = Seeds(args[++i]);
                    break;
                case "--minutes": minutes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outFile = args[++i]; break;
                // Here loseAfter stays 0, so no game time is below it and the drop never moves.
                case "--lose": lose = true; break;
                case "--lose-after": lose = true; loseAfter = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace": trace = true; break;
                case "--goal": GoalWeight = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("unknown argument " + args[i]); return 2;
            }
        }
        // 3600 frames a minute, so the default 4 minutes allow 14400 frames before a run is left
        // undecided.
        int frames = minutes * 3600;
        for (int seed = from; seed <= to; seed++)
        {
            var (outcome, at, health, script) = Play(seed, frames, lose, trace, null, loseAfter);
            Console.WriteLine($"seed {seed}: {outcome} at {at:0.0} s, boss health {health}");
            if (outFile != null && outcome == (lose ? "lost" : "won"))
            {
                File.WriteAllText(outFile, script);
                var (o2, at2, _, _) = Play(seed, frames, lose, false, outFile, loseAfter);
                Console.WriteLine($"replayed {outFile}: {o2} at {at2:0.0} s");
                return o2 == outcome ? 0 : 1;
            }
        }
        return outFile == null ? 0 : 1;
    }

    /// <summary>
    /// The folder carries the process id, so bots running side by side don't share it. The records
    /// file is rewritten on each call, so a replay starts from the same records as the run it
    /// checks.
    /// </summary>
    static GameSession Open(int seed, int frames, string? input)
    {
        string dir = Path.Combine(Path.GetTempPath(), "dropwell-inflbot-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, GameSession.RecordsFileName),
            "{\"version\":1,\"ints\":{\"HardUnlocked\":1,\"MemoryUnlocked\":1},\"floats\":{}}");
        var o = new HostOptions
        {
            State = GameSystem.State.MemoryLevel, Level = 3, Seed = seed, Frames = frames, Headless = true, Mute = true,
            InputFile = input, DataDir = dir,
        };
        return GameSession.Open(o, TextWriter.Null, TextWriter.Null, out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>
    /// Hides BotKit's Threat inside this class. The angle, radius and omega are set only when ring
    /// is true; Cost then ignores pos and vel.
    /// </summary>
    struct Threat
    {
        public Vector2 pos, vel;
        public float reach, harmlessFor;
        public bool ring;
        public float angle, radius, omega;

        public Threat(in LiveEnemy e) => (pos, vel, reach, harmlessFor) = (e.Position, e.Velocity, e.Reach, e.HarmlessFor);
    }

    /// <summary>
    /// With an input file the bot presses nothing and the returned script is just its header; the
    /// caller uses only the outcome and time then.
    /// </summary>
    static (string outcome, float at, float health, string script) Play(int seed, int frames, bool lose, bool trace, string? input, float loseAfter)
    {
        using var session = Open(seed, frames, input);
        var scene = session.Scene;
        var keys = session.Devices.Keys;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# seed {seed}\n# memory level 3 ({(lose ? $"lost: the drop plays for {loseAfter:0} s, then stands still" : "won")}): the key presses of bench/Dropwell.Bench/Bots/InflatorBot.cs\n");
        var held = new bool[DeviceState.KeyCount];
        var enemies = new List<GameObject>();
        var threats = new List<Threat>();
        Vector2 lastPos = default, vel = default, lastCentre = default;
        float lastTheta = 0;
        int current = 0;
        bool entered = false;
        float nextTrace = 0;
        while (!session.Done)
        {
            // Starting from no keys lets go of whatever this frame doesn't choose, which is also
            // how the drop comes to stand still after loseAfter.
            if (input == null) Array.Clear(keys);
            var gs = scene.Find<GameSystem>()!;
            var boss = scene.Find<Inflator>();
            var player = gs.PlayerObj?.Get<Player>();
            if (gs.state == GameSystem.State.MemoryLevel) entered = true;
            // End states count only once the level has been seen running, so a state passed
            // through on the way in can't end the run.
            if (entered && (gs.state == GameSystem.State.MemoryWinning || gs.state == GameSystem.State.Ending || gs.state == GameSystem.State.None && gs.bossHealth <= 0))
                break;
            if (trace && boss != null && scene.Clock.Time >= nextTrace)
            {
                nextTrace += 1f;
                Console.WriteLine($"  t {gs.gameTime:0.0} hp {gs.bossHealth} state {boss.state} pos {boss.Position.X:0.0},{boss.Position.Y:0.0} size {boss.size:0.0} elems {boss.elemCnt} r {boss.RingRadius:0.0} speed {boss.moveSpeed:0.0} in {boss.playerIn} endingChase {boss.endingChase} ending {boss.ending}");
            }
            if ((!lose || gs.gameTime < loseAfter) && input == null && gs.state == GameSystem.State.MemoryLevel && player != null && player.alive)
            {
                var p = new Vector2(player.Position.X, player.Position.Y);
                vel = (p - lastPos) / Dt;
                // A step faster than twice the drop's speed (18 units a second) is a jump, such as
                // the first frame's distance from the origin, and would mislead the look-ahead.
                if (vel.Length() > 2 * Speed) vel = Vector2.Zero;
                lastPos = p;
                Vector2 centre = default, centreVel = default;
                float omega = 0, ringR = 0;
                if (boss != null)
                {
                    centre = new Vector2(boss.Position.X, boss.Position.Y);
                    centreVel = (centre - lastCentre) / Dt;
                    if (centreVel.Length() > 30) centreVel = Vector2.Zero;
                    omega = (boss.theta - lastTheta) / Dt;
                    lastCentre = centre;
                    lastTheta = boss.theta;
                    ringR = boss.RingRadius;
                }
                Gather(scene, enemies, threats, centre, omega);
                float bestCost = float.MaxValue;
                int best = 0;
                for (int c = 0; c < Choices.Length; c++)
                {
                    float cost = Cost(p, vel, Direction(c), threats, out _, boss != null, centre, centreVel, ringR);
                    // A small charge for changing keys stops flicker between near-equal choices:
                    // 0.99 for a new one becomes 1.01 and loses to 1.00 for the current one.
                    if (c != current) cost += 0.02f;
                    if (cost < bestCost) (bestCost, best) = (cost, c);
                }
                current = best;
                // The loop threw away each contact time, so the winner is scored again to get its
                // own.
                Cost(p, vel, Direction(best), threats, out float hitAt, boss != null, centre, centreVel, ringR);
                bool rewind = false;
                // Rewinding is weighed only when even the best choice is hit within 0.3 s. It is
                // scored from the rewind position at rest, against the same threats, and must both
                // be hit later and cost less.
                if (hitAt < 0.3f && player.canRewind)
                {
                    var r = new Vector2(player.rewindPos.X, player.rewindPos.Y);
                    float rewindCost = float.MaxValue, rewindHit = 0;
                    for (int c = 0; c < Choices.Length; c++)
                    {
                        float cc = Cost(r, Vector2.Zero, Direction(c), threats, out float h, boss != null, centre, centreVel, ringR);
                        if (cc < rewindCost) (rewindCost, rewindHit) = (cc, h);
                    }
                    rewind = rewindHit > hitAt && rewindCost < bestCost;
                }
                var (h1, v1) = Choices[best];
                if (h1 is { } hk) keys[(int)hk] = true;
                if (v1 is { } vk) keys[(int)vk] = true;
                if (rewind) keys[(int)Key.Space] = true;
            }
            if (input == null)
            {
                // Runs even when nothing was chosen, so that keys held from the last frame get
                // their key-up lines.
                WriteKeyChanges(sb, scene, keys, held);
            }
            session.Step(Dt, HeadlessRunner.Width, HeadlessRunner.Height);
        }
        var g = scene.Find<GameSystem>()!;
        // Winning is tested first, so a boss at zero health counts as won even if the drop is
        // dead. A run that used up its frames with both alive is undecided.
        string outcome = g.state == GameSystem.State.MemoryWinning || g.bossHealth <= 0 ? "won" : g.state == GameSystem.State.Ending || g.PlayerObj == null || !g.PlayerObj.IsAlive ? "lost" : "undecided";
        return (outcome, g.gameTime, g.bossHealth, sb.ToString());
    }

    static void Gather(Scene scene, List<GameObject> enemies, List<Threat> threats, Vector2 centre, float omega) =>
        GatherThreats(scene, enemies, threats, e =>
        {
            var t = new Threat(e);
            var el = e.Obj.Get<InflElement>();
            // Only a drop still parented to its ring's object turns with it; any other enemy keeps
            // its straight course. The offset from the centre becomes polar, so one 3 units
            // straight above gets radius 3 and angle π/2.
            if (el != null && el.mother != null && e.Obj.Parent == el.mother.GameObject)
            {
                var d = t.pos - centre;
                t.ring = true;
                t.angle = MathF.Atan2(d.Y, d.X);
                t.radius = d.Length();
                t.omega = omega;
            }
            return t;
        });


    /// <summary>
    /// Sums the danger along the path of holding one direction; lower is better. hitAt is the time
    /// of the first contact, or Horizon if there is none.
    /// </summary>
    static float Cost(Vector2 p, Vector2 vel, Vector2 dir, List<Threat> threats, out float hitAt,
        bool hasBoss, Vector2 centre, Vector2 centreVel, float ringR)
    {
        float cost = 0;
        hitAt = Horizon;
        var q = p;
        // The small allowance keeps rounding in the repeated additions from dropping the last step
        // at 0.8 s.
        for (float s = SimStep; s <= Horizon + 1e-4f; s += SimStep)
        {
            // The drop turns from its measured velocity to the new one over 0.1 s: a third of the
            // way at the first step, two thirds at the second.
            var v = s < 0.1f ? Vector2.Lerp(vel, dir, s / 0.1f) : dir;
            q += v * SimStep;
            q.X = Math.Clamp(q.X, -Player.XMAX, Player.XMAX);
            q.Y = Math.Clamp(q.Y, -Player.YMAX, Player.YMAX);
            // Falls from about 1.46 at the first step to 0.5 at the last, so near dangers outweigh
            // distant ones.
            float weight = 1.5f - s / Horizon;
            var c = centre + centreVel * s;
            foreach (var t in threats)
            {
                Vector2 e;
                if (t.ring)
                {
                    float a = t.angle + t.omega * s;
                    e = c + t.radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
                }
                else e = t.pos + t.vel * s;
                float gap = Vector2.Distance(q, e) - t.reach;
                // Contact is counted 0.1 early as a margin. An enemy that can't kill yet falls to
                // the branch below, where overlap costs far less than 100 but still pushes the
                // drop away.
                if (gap < 0.1f && s >= t.harmlessFor)
                {
                    cost += 100f * weight;
                    if (s < hitAt) hitAt = s;
                }
                else if (gap < 3f) cost += weight * MathF.Exp(-gap / 0.6f);
            }
            // Walls repel softly: touching one costs 0.3 times the weight, and 1.2 units away
            // about 0.11 times.
            float wx = Player.XMAX - MathF.Abs(q.X), wy = Player.YMAX - MathF.Abs(q.Y);
            cost += 0.3f * weight * (MathF.Exp(-wx / 1.2f) + MathF.Exp(-wy / 1.2f));
        }
        if (hasBoss && MathF.Abs(centre.X) < 16 && MathF.Abs(centre.Y) < 12)
        {
            // near the ring's edge: inside once the ring is wide enough to stand in, else just outside
            var c = centre + centreVel * Horizon;
            // Both the drop and the centre are taken at the end of the look-ahead, so the bot aims
            // for where the ring will be.
            float d = Vector2.Distance(q, c);
            // A radius of 5 asks for 3.7 from the centre, inside; a radius of 3 asks for 5.2,
            // outside.
            float want = ringR > 3.2f ? ringR - Inside : ringR + Outside;
            cost += GoalWeight * MathF.Abs(d - want);
        }
        // A faint pull to the middle, 0.1 at 10 units out, which settles choices that are
        // otherwise about equal.
        cost += 0.01f * q.Length();
        return cost;
    }
}
