/*
 * Generates random input scripts and checks how the parser and the input feeder bear them. Two of
 * the tests build text with Script, a third decodes random bytes; InputScript.TryParse reads it,
 * and CheckParse holds the result to its rules where it is called. Play then drives an accepted
 * script through ScriptPlayback, DeviceState and InputFeeder, and the level test steps a game
 * scene with each snapshot. Every draw comes from the case's own Random, so adding, removing or
 * moving one changes what a given seed replays.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Tests.Support;
using Xunit.Abstractions;

namespace Dropwell.Tests.Hardening;

/// <summary>
/// Random input scripts, mostly well formed and then spoiled, and random device reports: whatever
/// comes in, a script is either refused with one short printable line naming its line, or it plays,
/// and every position the game sees or makes stays real.
/// </summary>
public sealed partial class ScriptFuzzTests(ITestOutputHelper output)
{
    static readonly string[] Verbs = ["key-down", "key-up", "pointer-down", "pointer-move", "pointer-up"];
    /// <summary>
    /// This includes "None", which CheckParse allows in no event, so even an unspoiled script can
    /// hold a key the parser must not pass on.
    /// </summary>
    static readonly string[] KeyNames = Enum.GetNames<Key>();

    [GeneratedRegex(@"^line (\d+): ")]
    private static partial Regex LinePrefix();

    /// <summary>A script of up to 40 lines; <paramref name="spoil"/> is the chance that a line is damaged.</summary>
    static string Script(Random r, double spoil)
    {
        var sb = new StringBuilder();
        double t = 0;
        int lines = r.Next(1, 41);
        for (int i = 0; i < lines; i++)
        {
            // The token may itself hold a line break, since it can be made of random characters
            // from zero up; the rest of the note then stands as a line of its own.
            if (r.Chance(0.05)) { sb.Append(r.Chance(0.5) ? "" : "# a note " + r.NastyToken()).Append(r.Chance(0.1) ? "\r\n" : "\n"); continue; }
            // Three lines in ten keep the time of the one before, so equal times are covered as
            // well as rising ones.
            t += r.Chance(0.3) ? 0 : r.NextDouble() * 0.5;
            var tokens = new List<string> { t.ToString("0.###", CultureInfo.InvariantCulture), r.Pick(Verbs) };
            if (tokens[1].StartsWith("key", StringComparison.Ordinal)) tokens.Add(r.Pick(KeyNames));
            else
            {
                // Rounding to one decimal can reach 1280 or 720 exactly but not pass it, so an
                // unspoiled position stays within the inclusive bounds.
                tokens.Add((r.NextDouble() * 1280).ToString("0.#", CultureInfo.InvariantCulture));
                tokens.Add((r.NextDouble() * 720).ToString("0.#", CultureInfo.InvariantCulture));
            }
            if (r.Chance(spoil))
            {
                // Damage does not promise a refusal: a coordinate replaced by "3" is still good.
                // Choice 3 sets only this line's time back, by up to three seconds, and leaves t
                // alone: at t = 1.2 a draw of 0.5 writes -0.3, and the next line goes on from 1.2.
                int what = r.Next(5);
                if (what == 0) tokens[r.Next(tokens.Count)] = r.NastyToken();
                else if (what == 1) tokens.Insert(r.Next(tokens.Count + 1), r.NastyToken());
                else if (what == 2 && tokens.Count > 1) tokens.RemoveAt(r.Next(tokens.Count));
                else if (what == 3) tokens[0] = (t - r.NextDouble() * 3).ToString("0.###", CultureInfo.InvariantCulture);
                else tokens[r.Next(tokens.Count)] = r.Chance(0.5) ? tokens[1].ToUpperInvariant() : r.Pick(Fuzz.NastyTokens) + tokens[^1];
            }
            sb.Append(string.Join(r.Chance(0.1) ? "\t " : " ", tokens));
            if (r.Chance(0.05)) sb.Append(" # ").Append(r.NastyToken());
            sb.Append(r.Chance(0.05) ? "\r\n" : "\n");
        }
        return sb.ToString();
    }

    static void CheckParse(string text, bool parsed, InputScript script, string error)
    {
        // ReadLine ends a line at \r, \n or \r\n, and the reported number is held against that
        // count. Empty text counts zero lines, so no error could name a line in it and it has to
        // parse.
        int lineCount = 0;
        using (var reader = new StringReader(text))
            while (reader.ReadLine() != null) lineCount++;
        if (!parsed)
        {
            Fuzz.AssertPrintable(error, 400);
            var m = LinePrefix().Match(error);
            Assert.True(m.Success, error);
            Assert.InRange(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), 1, lineCount);
            // A refused script must hand back no events, not those read before the bad line.
            Assert.Empty(script.Events);
            return;
        }
        double last = 0;
        foreach (var e in script.Events)
        {
            // Starting from zero rules out negative times; equal times pass, so 0.5, 0.5 is fine
            // and a following 0.3 fails.
            Assert.True(double.IsFinite(e.Time) && e.Time >= last, $"line {e.Line}: time {e.Time} after {last}");
            last = e.Time;
            if (e.IsPointer)
            {
                // NaN sorts below every number in .NET's comparison, so these range checks catch
                // it too.
                Assert.InRange(e.Position.X, 0f, InputScript.ReferenceWidth);
                Assert.InRange(e.Position.Y, 0f, InputScript.ReferenceHeight);
            }
            else Assert.True(e.Key != Key.None && Enum.IsDefined(e.Key), $"line {e.Line}: key {(int)e.Key}");
        }
    }

    static readonly float[] WildValues = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -3e35f, 3e38f, -1f, 0f, 1e-45f, 5000f];
    static readonly float[] Sizes = [1280f, 720f, 2560f, 1f, 0f, -1f, float.NaN, float.PositiveInfinity, 1e30f, 333.3f];

    static float Wild(Random r, float good) => r.Chance(0.7) ? good : r.Pick(WildValues);

    /// <summary>
    /// Plays a parsed script through the devices and the feeder, frame by frame, with a device that now
    /// and then reports nonsense and a window that now and then has no size. Each frame's input is
    /// handed to <paramref name="frame"/>.
    /// </summary>
    static void Play(Random r, InputScript script, int frames, Action<InputSnapshot>? frame)
    {
        var playback = new ScriptPlayback(script);
        var dev = new DeviceState();
        var feeder = new InputFeeder();
        double t = 0;
        // Half the plays stay clean, so ordinary input is covered as well as nonsense.
        bool wild = r.Chance(0.5);
        for (int i = 0; i < frames; i++)
        {
            t += TestHost.Dt;
            float w = wild && r.Chance(0.1) ? r.Pick(Sizes) : 1280f, h = wild && r.Chance(0.1) ? r.Pick(Sizes) : 720f;
            playback.Apply(t, dev, w, h);
            // This comes after the script is applied, so the feeder sees the nonsense. The
            // fallback is the mouse's present value, so a wild one can last into later frames.
            if (wild && r.Chance(0.2)) dev.Mouse = new Vector2(Wild(r, dev.Mouse.X), Wild(r, dev.Mouse.Y));
            if (wild && r.Chance(0.2))
            {
                dev.Touches.Clear();
                int n = r.Next(0, 4);
                // With up to three touches and only three ids, two touches in one report can share
                // an id.
                for (int k = 0; k < n; k++)
                    dev.Touches.Add(new RawTouch { Id = r.Next(3), Position = new Vector2(Wild(r, 300f), Wild(r, 500f)), State = (RawTouchState)r.Next(4) });
                dev.MouseFromTouch = r.Chance(0.3);
            }
            var s = feeder.Fill(dev, w, h);
            // Whatever size went in, zero, negative or NaN included, the snapshot's own must be
            // usable; the positions below are held to that size, not to w and h.
            Assert.InRange(s.ScreenWidth, 1f, InputFeeder.MaxSide);
            Assert.InRange(s.ScreenHeight, 1f, InputFeeder.MaxSide);
            Assert.InRange(s.PointerPosition.X, 0f, s.ScreenWidth);
            Assert.InRange(s.PointerPosition.Y, 0f, s.ScreenHeight);
            foreach (var touch in s.Touches)
            {
                Assert.InRange(touch.Position.X, 0f, s.ScreenWidth);
                Assert.InRange(touch.Position.Y, 0f, s.ScreenHeight);
                Assert.True(float.IsFinite(touch.DeltaPosition.X) && float.IsFinite(touch.DeltaPosition.Y));
            }
            frame?.Invoke(s);
        }
    }

    [Fact]
    public void Random_scripts_are_refused_in_one_printable_line_or_play_with_real_positions()
    {
        int refused = 0;
        Fuzz.Run("scripts", 19, 3000, output, (r, _) =>
        {
            // The chance is drawn per script: with 0.02 many stay whole and get played, with 1.0
            // every line that is not blank or a note is damaged.
            string text = Script(r, r.Pick(new[] { 0.0, 0.02, 0.2, 1.0 }));
            bool parsed = InputScript.TryParse(text, out var script, out var error);
            CheckParse(text, parsed, script, error);
            if (!parsed) { refused++; return; }
            Play(r, script, 240, null);
        });
        output.WriteLine($"refused: {refused}");
    }

    [Fact]
    public void Random_scripts_and_device_reports_keep_every_object_of_a_level_at_a_real_place()
    {
        // fewer cases: each plays a whole level for four seconds (a NaN, once in, stays: every
        // twelfth frame is looked at)
        Fuzz.Run("levels", 23, 16, output, (r, _) =>
        {
            string text = Script(r, 0.02);
            // A refused script is swapped for the empty one, so the case still plays its level
            // under the device reports.
            if (!InputScript.TryParse(text, out var script, out string _)) script = InputScript.Empty;
            var host = TestHost.Game(r.Next());
            host.EnterState(r.Chance(0.5) ? Dropwell.Game.Flow.GameSystem.State.EasyLevel : Dropwell.Game.Flow.GameSystem.State.HardLevel);
            int frame = 0;
            Play(r, script, 240, input =>
            {
                host.Scene.Step(TestHost.Dt, input);
                // Of 240 frames, 20 are looked at, the last included.
                if (++frame % 12 != 0) return;
                foreach (var go in host.Scene.Objects)
                {
                    if (go == null || !go.IsAlive) continue;
                    var p = go.Position;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"frame {frame}: {go} at {p}");
                }
            });
        });
    }

    [Fact]
    public void Files_of_random_bytes_are_refused_in_one_printable_line()
    {
        Fuzz.Run("script bytes", 29, 1000, output, (r, _) =>
        {
            // The length may be zero. Decoding turns invalid UTF-8 into replacement characters and
            // does not throw, so the parser gets a string in every case.
            var bytes = new byte[r.Next(0, 400)];
            r.NextBytes(bytes);
            string text = Encoding.UTF8.GetString(bytes);
            bool parsed = InputScript.TryParse(text, out var script, out var error);
            CheckParse(text, parsed, script, error);
        });
    }
}
