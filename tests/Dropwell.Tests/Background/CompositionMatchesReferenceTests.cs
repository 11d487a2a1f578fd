/*
 * Composes the same effects with the grid and with BackgroundScalarReference, then compares all
 * blocks through AssertSame. One test takes a single effect through each kind, centre and phase,
 * the other piles up 60 effects so that drawing order and clamping count too. The reference is
 * given the grid's own list after Compose, so both work on the same effects at the same time.
 */
using System.Numerics;
using Dropwell.Reference;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;
using T = Dropwell.Game.Background.BgrEffect.Type;

namespace Dropwell.Tests.Background;

/// <summary>
/// The composition skips work (windows clipped to the grid, only the band around each ring, several
/// rows at a time); it must still give the colours of the formulas evaluated block by block.
/// </summary>
public sealed class CompositionMatchesReferenceTests
{
    /// <summary>
    /// Places where clipping and rounding can go wrong: a block corner, a block middle, points just
    /// inside the field's edge at 12, the lowest left block, and centres beyond the right edge (22)
    /// and the top (10).
    /// </summary>
    static readonly Vector2[] Centres =
    {
        Vector2.Zero, new(0.5f, 0.5f), new(0.3f, 0.3f), new(-11.68f, 7.68f), new(11.9f, -3.2f),
        new(-21.9f, -9.9f), new(30f, 4f), new(-7.25f, 12.5f), new(5.01f, -0.49f),
    };

    static readonly float[] Phases = { 0f, 0.013f, 0.1f, 0.25f, 0.37f, 0.5f, 0.64f, 0.8f, 0.93f, 1f };

    /// <summary>
    /// Taking the kinds from the enum means a new one is tested without a change here. The extra
    /// rows add the opening ring's strength and radius, a strength above 1, a negative strength and
    /// a negative radius.
    /// </summary>
    public static TheoryData<T, float, float> Kinds()
    {
        var d = new TheoryData<T, float, float>();
        foreach (var t in Enum.GetValues<T>())
        {
            d.Add(t, 1f, 6f);
            d.Add(t, 0.42f, 24f);
        }
        d.Add(T.Ring, 0.8f, 42f);
        d.Add(T.Ring, 2.5f, 9f);
        d.Add(T.Focus, -0.3f, 12f);
        d.Add(T.Circle, 1f, -3f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_matches_at_every_phase_and_place(T type, float strength, float radius)
    {
        var g = new GridFixture(new Rgba(0.2f, 0.3f, 0.4f, 1f));
        var reference = new BackgroundScalarReference();
        var colour = new Rgba(0.9f, 0.4f, 0.1f, 1f);
        foreach (var centre in Centres)
            foreach (float phase in Phases)
            {
                // One grid serves all 90 combinations of centre and phase, so a block left over
                // from the previous effect would also show up as a difference.
                g.BS.Effect.Clear();
                g.Add(g.At(phase, type, colour, strength, radius, centre, life: 2f, memIndex: 3));
                g.Compose();
                reference.CalcColor(g.BS.Effect, g.BS.bgrColor, GridFixture.Now);
                AssertSame(g, reference, $"{type} S={strength} r={radius} at {centre} phase {phase}");
            }
    }

    [Fact]
    public void A_crowded_frame_matches()
    {
        var g = new GridFixture(Rgba.White);
        var reference = new BackgroundScalarReference();
        var kinds = Enum.GetValues<T>();
        for (int k = 0; k < 60; k++)
        {
            float a = k * 2.3999632f;   // golden angle: centres spread over the screen
            var centre = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (k % 13);
            var colour = new Rgba((k * 37 % 100) / 100f, (k * 59 % 100) / 100f, (k * 83 % 100) / 100f, 1f);
            // Stepping the phase by 0.618034 modulo 1 spreads the effects over their lives, and
            // strengths run from 0.3 to 1.5.
            g.Add(g.At((k * 0.618034f) % 1f, kinds[k % kinds.Length], colour, 0.3f + (k % 5) * 0.3f, 3f + k % 20, centre, 1.5f, k % 7 + 1));
        }
        g.Compose();
        reference.CalcColor(g.BS.Effect, g.BS.bgrColor, GridFixture.Now);
        AssertSame(g, reference, "crowded frame");
    }

    static void AssertSame(GridFixture g, BackgroundScalarReference reference, string what)
    {
        foreach (var i in GridFixture.All())
        {
            Rgba a = g[i.X, i.Y], b = reference.Get(i);
            // MathF.Max passes NaN on and NaN < 1e-5 is false, so a NaN channel on either side
            // fails the check.
            float diff = MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Max(MathF.Abs(a.B - b.B), MathF.Abs(a.A - b.A)));
            Assert.True(diff < 1e-5f, $"{what}: block {i} is {a}, the formulas give {b}");
        }
    }
}
