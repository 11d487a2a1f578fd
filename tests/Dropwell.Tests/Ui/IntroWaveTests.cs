/*
 * Runs an IntroWave on a Line in an otherwise empty scene and checks the points it builds. Some
 * tests set the shape by hand and rebuild the line once; the others let the scene's clock run and
 * sample the three swells at chosen times. Each call of Wave makes its own host, so two waves can
 * be stepped side by side and compared.
 */
using Dropwell.Engine.Drawing;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using Dropwell.Game.Ui.Menus;

namespace Dropwell.Tests.Ui;

public class IntroWaveTests
{
    static (TestHost, IntroWave, Line) Wave()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("Wave");
        var line = go.Add<Line>();
        var wave = go.Add<IntroWave>();
        return (h, wave, line);
    }

    /// <summary>
    /// Points lie 0.01 apart from -rMax and stop short of the right edge. For 0.012 the width 0.024
    /// holds 2.4 steps, so there are 2 points, at -0.012 and -0.002; for 6 there are 1200, the last
    /// at 5.99.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f, 0f)]
    [InlineData(0.012f, 2, -0.012f, -0.002f)]
    [InlineData(6f, 1200, -6f, 5.99f)]
    [InlineData(12f, 2400, -12f, 11.99f)]
    public void The_line_has_one_point_per_step_across_its_width(float rMax, int n, float firstX, float lastX)
    {
        var (h, wave, line) = Wave();
        h.Step();
        // The shape is set after the step and the line rebuilt by hand, with no step between in
        // which the timeline could set its own shape.
        wave.SetShape(rMax, 13f);
        wave.UpdateLine();
        Assert.Equal(n, line.Points.Count);
        if (n == 0) return;
        Assert.Equal(firstX, line.Points[0].X, 4);
        Assert.Equal(lastX, line.Points[^1].X, 4);
        // the bell's peak is 13 × 0.398942 / 1.5 at the centre, under a cosine
        float y0 = 13f * 0.398942f / 1.5f * MathF.Exp(-firstX * firstX / 4.5f) * MathF.Cos(firstX * 3f + 20f * h.Scene.Clock.Time);
        // The 0.012 row tests the height, about 3.46 times the cosine; at -6 the bell is down to
        // exp(-8), so that row's value is at most about 0.001.
        Assert.Equal(y0, line.Points[0].Y, 4);
    }

    [Fact]
    public void Rebuilding_the_line_reuses_its_point_list()
    {
        var (h, wave, line) = Wave();
        h.Run(5.2f);   // the widest swell
        // At 2400 points the list is as large as it gets. The wave then shrinks to nothing, and an
        // unchanged capacity shows that the list was not replaced.
        int cap = line.Points.Capacity;
        h.Run(1f);
        Assert.Equal(cap, line.Points.Capacity);
    }

    // (time, rMax, amp, spatial frequency); each sample sits clear of the changes around it
    public static TheoryData<float, float, float, float> Timeline => new()
    {
        { 0.9f, 0f, 0f, 3f },
        { 1.6f, 6f, 13f, 3f },
        { 2.5f, 0f, 0f, 3f },
        { 3.4f, 8f, 13f, 10f },
        { 4.3f, 0f, 0f, 10f },
        { 5.2f, 12f, 13f, 20f },
        { 6.1f, 0f, 0f, 20f },
        { 9f, 0f, 0f, 20f },
    };

    [Theory]
    [MemberData(nameof(Timeline))]
    public void Three_swells_grow_finer_and_wider(float time, float rMax, float amp, float freq)
    {
        var (h, wave, line) = Wave();
        h.Run(time);
        Assert.Equal(rMax, wave.RMax, 3);
        Assert.Equal(amp, wave.Amp, 3);
        Assert.Equal(freq, wave.SpatialFreq);
        Assert.Equal(rMax == 0 ? 0 : (int)(2 * rMax / 0.01f), line.Points.Count);
    }

    /// <summary>
    /// The three rows are the same moments of each swell, 1.8 s apart.
    /// </summary>
    [Theory]
    [InlineData(1.85f, 2.0f)]   // first swell: amp falls from 1.8 s while the width holds until 2.0 s
    [InlineData(3.65f, 3.8f)]
    [InlineData(5.45f, 5.6f)]
    public void Each_swell_flattens_before_it_shrinks(float flattening, float shrinkStart)
    {
        var (h, wave, _) = Wave();
        h.Run(flattening);
        float full = wave.RMax;
        Assert.InRange(wave.Amp, 0.5f, 12.9f);
        // For the first swell this stops at 1.95 s, with the width still exactly full; the 0.15 s
        // below lead to 2.10 s, past the start of the shrinking.
        h.Run(shrinkStart - flattening - 0.05f);
        Assert.Equal(full, wave.RMax);
        h.Run(0.15f);
        Assert.True(wave.RMax < full);
    }

    [Theory]
    [InlineData(false)]   // faded out
    [InlineData(true)]    // switched off
    public void A_hidden_wave_builds_nothing_and_is_right_the_frame_it_shows_again(bool switchedOff)
    {
        var (h, wave, line) = Wave();
        // This wave stays visible as the reference. The points depend on the clock, so both hosts
        // must take the same number of steps.
        var (hRef, _, lineRef) = Wave();
        void Hide(bool hidden)
        {
            if (switchedOff) line.Visible = !hidden;
            else line.Color = line.Color.WithAlpha(hidden ? 0f : 1f);
        }
        Hide(true);
        for (int i = 0; i < 300; i++) { h.Step(); hRef.Step(); }   // the third swell, still growing
        Assert.Empty(line.Points);
        Assert.NotEmpty(lineRef.Points);

        Hide(false);
        h.Step(); hRef.Step();
        // One step after showing, every point must match, so no trace of the hidden time may
        // remain.
        Assert.Equal(lineRef.Points, line.Points);

        // hidden again the line is left as it was, and shown it follows the wave once more
        Hide(true);
        var kept = line.Points.ToArray();
        h.Steps(20); hRef.Steps(20);
        Assert.Equal(kept, line.Points);
        Hide(false);
        h.Step(); hRef.Step();
        Assert.Equal(lineRef.Points, line.Points);
    }
}
