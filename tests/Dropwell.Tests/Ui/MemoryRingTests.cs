using Dropwell.Game.Background;
using Dropwell.Game.Ui.Memory;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

/// <summary>The rings of the finished levels on the memory screen: when they start, when a ring is made, how they calm down.</summary>
public sealed class MemoryRingTests
{
    static TestHost Finished(int levels)
    {
        var h = TestHost.Game().Unlocked();
        for (int l = 1; l <= levels; l++) h.Prefs.SetFloat("MemoryFastestFinish" + l, 60f + l);
        return h;
    }

    [Fact]
    public void Each_levels_rings_start_a_stagger_after_the_one_before()
    {
        var h = Finished(7);
        h.EnterState(State.Memory);
        float entered = h.Scene.Clock.Time;
        var bs = h.Scene.Find<BackgroundSystem>()!;
        var first = new float[8];
        Array.Fill(first, float.NaN);
        for (int k = 0; k < 240; k++)
        {
            foreach (var e in bs.Effect)
                if (e.type == BgrEffect.Type.MemRing && float.IsNaN(first[e.memIndex])) first[e.memIndex] = e.startTime;
            h.Step();
        }
        // the first column's first ring as the screen comes, then one column after another
        Assert.InRange(first[1] - entered, -TestHost.Dt, 3f * TestHost.Dt);
        for (int l = 2; l <= 7; l++)
            Assert.InRange(first[l] - first[1], (l - 1) * MemoryLevelButtonEffect.StartStagger - 1.5f * TestHost.Dt, (l - 1) * MemoryLevelButtonEffect.StartStagger + 1.5f * TestHost.Dt);
    }

    [Theory]
    [InlineData(0f, 0.1f, true)]
    [InlineData(0.999f, 1f, true)]
    [InlineData(0.999f, 0.71f, true)]          // above √½ every draw makes a ring
    [InlineData(0.999f, 0.7f, false)]
    [InlineData(0.979f, 0.7f, true)]           // 2 · 0.49 = 0.98
    [InlineData(0.98f, 0.7f, false)]
    [InlineData(0.079f, 0.2f, true)]           // 2 · 0.04 = 0.08
    [InlineData(0.081f, 0.2f, false)]
    [InlineData(0.5f, 0f, false)]
    public void A_ring_is_made_while_the_draw_is_under_twice_the_power_squared(float v, float power, bool emits) =>
        Assert.Equal(emits, MemoryLevelButtonEffect.Emits(v, power));

    [Fact]
    public void Left_alone_the_rings_calm_down_a_twenty_fifth_each_and_come_ever_more_slowly_and_rarely()
    {
        var h = Finished(1);
        h.EnterState(State.Memory);
        var fx = h.Obj("Level1Band").Get<MemoryLevelButtonEffect>()!;
        var bs = h.Scene.Find<BackgroundSystem>()!;
        var seen = new HashSet<long>();
        var steps = new List<(float before, float after, int frame, int rings)>();
        float last = fx.power;
        for (int k = 0; k < 60 * 40; k++)
        {
            h.Step();
            int rings = 0;
            foreach (var e in bs.Effect)
                if (e.type == BgrEffect.Type.MemRing && seen.Add(e.serial)) rings++;
            if (fx.power != last) { steps.Add((last, fx.power, k, rings)); last = fx.power; }
            else Assert.Equal(0, rings);             // a ring only comes with a step
        }
        Assert.True(steps.Count > 30, $"{steps.Count} steps");
        foreach (var s in steps) Assert.Equal(s.before * 0.96f, s.after);
        // each step waits until its phase has run up to 1 at five times the power squared a second
        for (int i = 1; i < steps.Count; i++)
        {
            float p = steps[i - 1].after;
            int expected = (int)MathF.Ceiling(1f / (5f * p * p * TestHost.Dt));
            Assert.InRange(steps[i].frame - steps[i - 1].frame, expected - 1, expected + 1);
        }
        // lively, every step rings; calm, few do
        Assert.All(steps.Where(s => s.before > 0.71f), s => Assert.Equal(1, s.rings));
        var calm = steps.Where(s => s.before < 0.3f).ToList();
        Assert.NotEmpty(calm);
        Assert.True(calm.Sum(s => s.rings) <= calm.Count / 2, $"{calm.Sum(s => s.rings)} rings in {calm.Count} calm steps");
    }
}
