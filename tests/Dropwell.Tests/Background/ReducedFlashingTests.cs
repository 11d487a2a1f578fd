using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Background;
using Dropwell.Game.Enemies;
using Dropwell.Game.Ui;
using Dropwell.Tests.Enemies;
using Dropwell.Tests.Support;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Shared;
using PlayerDrop = Dropwell.Game.Players.Player;
using State = Dropwell.Game.Flow.GameSystem.State;
using T = Dropwell.Game.Background.BgrEffect.Type;

namespace Dropwell.Tests.Background;

/// <summary>
/// "Reduce flashing", measured on what the grid shows: the three moments that flash most (a death's
/// flood, a red's bounce, a green burst) played with the setting on and off.
/// </summary>
public sealed class ReducedFlashingTests
{
    /// <summary>A moment played: what was seen, the regions that carry it, and when each of its flashes began.</summary>
    sealed record Moment(FlashMeter Meter, int[] Regions, float[] Starts, float Span);

    static readonly int[] AllBlocks = Enumerable.Range(0, BackgroundSystem.BlockCount).ToArray();

    static Moment Play(string name, bool on) => name switch
    {
        "death" => Death(on),
        "bounce" => Bounce(on),
        _ => Burst(on),
    };

    /// <summary>A blue ends an easy run: the screen floods with its colour.</summary>
    static Moment Death(bool on)
    {
        var h = TestHost.Game(3);
        h.Scene.SetService(new GameSettings(new MemoryPreferenceStore()) { ReduceFlashing = on });
        h.Step();
        h.EnterState(State.EasyLevel);
        h.Run(2f);
        var m = new FlashMeter(h.Scene);
        m.Sample();
        h.GS.killColor = new Rgba(0.15f, 0.35f, 0.9f, 1f);
        h.GS.PlayerObj!.Get<PlayerDrop>()!.Kill();
        m.Watch(() => h.Step(), 5f);
        // the flood is the background itself, and the blocks in the middle that nothing else lights
        var flood = m.Curve(new[] { FlashMeter.Bgr });
        int k0 = Array.FindIndex(flood, v => v > 0.01f);
        return new Moment(m, new[] { FlashMeter.Bgr, BackgroundSystem.Slot(new Vec2i(22, 10)) }, new[] { m.Times[Math.Max(0, k0 - 1)] }, 3f);
    }

    /// <summary>A red bounces off the right edge: the border flashes in its colour.</summary>
    static Moment Bounce(bool on)
    {
        var s = new EnemyScene();
        SettingsKeeper.Resolve(s.Scene).ReduceFlashing = on;
        s.Host.Step();
        s.SpawnPlayer(new Vector3(-5, -5, 0));
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(11.6f, 0, 0));
        r.vel = new Vector2(1, 0);
        r.GetComponent<EnemyController>()!.minKillTime = 1e9f;
        var m = new FlashMeter(s.Scene);
        m.Sample();
        float bounce = float.NaN;
        m.Watch(() =>
        {
            s.Host.Step();
            if (float.IsNaN(bounce) && s.BS.Effect.Any(e => e.type == T.BoundaryCircle)) bounce = s.Scene.Clock.Time - TestHost.Dt;
        }, 2f);
        var border = AllBlocks.Where(i => BackgroundSystem.OnBoundary(new Vec2i(i / BackgroundSystem.Rows, i % BackgroundSystem.Rows))).ToArray();
        return new Moment(m, border, new[] { bounce }, 1.5f);
    }

    /// <summary>A green bursts: three waves, each starting as a bright spot at its centre and spreading as a ring, watched to the end.</summary>
    static Moment Burst(bool on)
    {
        var s = new EnemyScene();
        SettingsKeeper.Resolve(s.Scene).ReduceFlashing = on;
        s.Host.Step();
        var m = new FlashMeter(s.Scene);
        m.Sample();
        float start = s.Scene.Clock.Time;
        s.Spawn<GreenBurst>("Prefabs/Enemies/Green/GreenBurst", new Vector3(1, 2, 0));
        m.Watch(() => s.Host.Step(), 5f);
        float cycle = 2f * MathF.PI / 5f;
        var centre = AllBlocks.Where(i => Vector2.Distance(
            BackgroundSystem.BlockCenterPos(new Vec2i(i / BackgroundSystem.Rows, i % BackgroundSystem.Rows)), new Vector2(1, 2)) < 1f).ToArray();
        // the first wave is the one to time: when the later ones start, the splits of the one before are
        // swinging back over the centre, and their drips light it already
        return new Moment(m, centre, new[] { start }, cycle);
    }

    [Theory]
    [InlineData("death")]
    [InlineData("bounce")]
    [InlineData("burst")]
    public void With_it_on_a_flash_fades_in_over_half_a_second_fainter_and_nothing_swings_more_than_three_times_a_second(string name)
    {
        var on = Play(name, true);
        var off = Play(name, false);

        var (most, where) = on.Meter.Worst();
        Assert.True(most <= 3, $"{name}: region {where} changed strongly {most} times in one second");

        // the flash as seen where it is strongest
        var calm = on.Meter.Curve(on.Regions);
        var plain = off.Meter.Curve(on.Regions);
        foreach (float t in on.Starts)
        {
            var c = on.Meter.Fade(calm, t, t + on.Span);
            var p = off.Meter.Fade(plain, t, t + on.Span);
            string at = $"{name} from {t:F2} s: on {c}, off {p}";
            Assert.True(p.peak > 0.1f, at);                       // a strong change to begin with
            Assert.True(c.toPeak >= 0.5f, at);                     // comes in over half a second at least
            Assert.True(c.early <= 0.25f, at);                     // not with a jump: a quarter at most in its first tenth of a second
            Assert.True(c.early < p.early, at);
            // no brighter than without the setting, and the grid's effects are clearly fainter
            Assert.True(c.peak <= (name == "death" ? p.peak + 1e-4f : 0.8f * p.peak), at);
        }
    }

    [Fact]
    public void A_train_of_rings_that_flickers_a_dozen_times_a_second_is_held_to_three()
    {
        int Worst(bool on)
        {
            var g = new GridFixture(Rgba.White);
            SettingsKeeper.Resolve(g.Host.Scene).ReduceFlashing = on;
            var m = new FlashMeter(g.Host.Scene);
            m.Sample();
            var orange = new Rgba(0.98f, 0.6f, 0.2f, 1f);
            int k = 0;
            // a short, strong ring every 0.15 s at one place, for two seconds
            m.Watch(() =>
            {
                if (k++ % 9 == 0 && k < 120) g.BS.AddEffect(g.BS.MakeEffect(T.Ring, orange, 0.8f, 5f, 0.6f, new Vector2(0.3f, 0.2f)));
                g.Host.Step();
            }, 3f);
            return m.Worst().most;
        }
        Assert.True(Worst(false) >= 12);
        Assert.InRange(Worst(true), 1, 3);
    }

    [Fact]
    public void Switched_on_the_grid_goes_on_from_what_it_showed_and_switched_off_it_shows_the_plain_composition_again()
    {
        var red = new Rgba(1f, 0.235f, 0.235f, 1f);
        GridFixture Busy()
        {
            var f = new GridFixture(Rgba.White);
            for (int k = 0; k < 6; k++)
                f.Add(f.At(k / 6f, T.Ring, red, 0.9f, 9f, new Vector2(k - 3f, 1f), 1.2f));
            f.Add(f.At(0.2f, T.BoundaryCircle, red, 0.8f, 5f, new Vector2(12f, 2f)));
            f.Add(f.At(0.3f, T.CrossBomb, Rgba.Black, 1f, 8f, new Vector2(-3.5f, 2.5f), 1.5f));
            return f;
        }
        var g = Busy();
        var settings = SettingsKeeper.Resolve(g.Host.Scene);
        g.Compose();
        var before = g.BS.BlockColors.ToArray();

        settings.ReduceFlashing = true;
        g.BS.CalcColor(GridFixture.Now + 1f / 60f);
        var after = g.BS.BlockColors.ToArray();
        float step = (1f / 60f) / Dropwell.Game.Shared.FlashTuning.FullSwingTime + 1e-5f;
        for (int i = 0; i < after.Length; i++)
        {
            Assert.InRange(after[i].R, before[i].R - step, before[i].R + step);
            Assert.InRange(after[i].G, before[i].G - step, before[i].G + step);
            Assert.InRange(after[i].B, before[i].B - step, before[i].B + step);
        }
        g.BS.CalcColor(GridFixture.Now + 2f / 60f);

        settings.ReduceFlashing = false;
        float now = GridFixture.Now + 3f / 60f;
        g.BS.CalcColor(now);
        var plain = Busy();
        plain.BS.CalcColor(now);
        Assert.Equal(plain.BS.BlockColors.ToArray(), g.BS.BlockColors.ToArray());
        Assert.Equal(g.BS.bgrColor, g.BS.ShownBgr);
    }

    [Fact]
    public void Play_and_its_log_are_the_same_with_the_setting_on()
    {
        List<string> Run(bool on)
        {
            var h = TestHost.Game(5);
            h.Scene.SetService(new GameSettings(new MemoryPreferenceStore()) { ReduceFlashing = on });
            h.Step();
            h.EnterState(State.HardLevel);
            // circle the field until the run ends, and a little past it
            var keys = new[] { Key.Right, Key.Up, Key.Left, Key.Down };
            for (int s = 0; s < 40 && h.GS.state == State.HardLevel; s++)
            {
                h.Hold(keys[s % 4]);
                h.Run(0.8f);
                h.Release(keys[s % 4]);
            }
            h.Run(3f);
            return h.Log;
        }
        var off = Run(false);
        Assert.Contains(off, l => l.StartsWith("KillPlay", StringComparison.Ordinal));
        Assert.Equal(off, Run(true));
    }
}
