using System.Numerics;
using System.Runtime.InteropServices;
using Dropwell.Engine.Core;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Background;

// Reduced flashing. The effects are drawn as always, only fainter (and the large ones fading in), into
// targets; the blocks and the background colour then follow their targets at a calm pace:
//  - no faster than a full black-to-white swing in FlashTuning.FullSwingTime, and
//  - a block that is getting brighter keeps doing so (or holds) until TurnGap has passed since it last
//    turned, and the same for darker, so no block changes brightness strongly more than three times in
//    any second. Moving back by less than Wobble does not count as a turn.
// With the setting off none of this runs and the blocks show the composition itself.
public sealed partial class BackgroundSystem
{
    /// <summary>Where one block's (or the background's) brightness is heading, for the calm path.</summary>
    struct Calm
    {
        public float Extreme;  // the brightest (rising) or darkest (falling) it has been since it last turned
        public float TurnAt;   // play time of the last turn
        public int Dir;        // +1 rising, −1 falling
    }

    // the colours the effects compose to this frame; the blocks follow them
    readonly Rgba[] targetColor = new Rgba[BlockCount];
    // one per block, and the background colour last
    readonly Calm[] calmState = new Calm[BlockCount + 1];
    bool calm;
    float calmTime;
    Vector4 shownBgr;

    /// <summary>The background colour on screen: <see cref="bgrColor"/>, or with reduced flashing the colour following it.</summary>
    public Rgba ShownBgr => calm ? new Rgba(shownBgr.X, shownBgr.Y, shownBgr.Z, shownBgr.W) : bgrColor;

    /// <summary>How a large effect fades in with reduced flashing.</summary>
    public enum FadeIn
    {
        /// <summary>Not large: only fainter.</summary>
        None,
        /// <summary>Lights a large area at once (the border kinds, the cross bomb, a wide disc or focus): the
        /// whole effect fades in, and one shorter than <see cref="FlashTuning.MinLargeLife"/> plays over that long.</summary>
        Whole,
        /// <summary>A wide, strong ring: it starts as a small bright spot and weakens as it spreads, so only its
        /// start is held down, to the fade-in, until the ring's own falling strength meets it.</summary>
        Front,
    }

    /// <summary>How an effect fades in with reduced flashing: the border kinds and the cross bomb always,
    /// the discs and rings when both wide and strong (see <see cref="FlashTuning.LargeRadius"/>).</summary>
    public static FadeIn FadeInOf(in BgrEffect e) => e.type switch
    {
        BgrEffect.Type.Single => FadeIn.None,
        BgrEffect.Type.Boundary or BgrEffect.Type.BoundaryCircle or BgrEffect.Type.OutSide or BgrEffect.Type.CrossBomb => FadeIn.Whole,
        _ when !(e.radius >= FlashTuning.LargeRadius && MathF.Abs(e.strength) >= FlashTuning.LargeStrength) => FadeIn.None,
        BgrEffect.Type.Circle or BgrEffect.Type.Focus => FadeIn.Whole,
        _ => FadeIn.Front,
    };

    void ComposeCalm(float now)
    {
        if (!calm) StartCalm(now);
        float dt = Math.Clamp(now - calmTime, 0f, 0.25f);
        calmTime = now;

        targetColor.AsSpan().Fill(bgrColor);
        canvas = targetColor;
        var live = CollectionsMarshal.AsSpan(Effect);
        for (int i = 0; i < live.Length; i++)
        {
            var e = live[i];
            float k = FlashTuning.Peak;
            var fade = FadeInOf(in e);
            if (fade != FadeIn.None)
            {
                // eased in: on a light grid the first steps towards a colour change the brightness most
                float r = Clamp01((now - e.startTime) / FlashTuning.FadeIn);
                r *= r;
                if (fade == FadeIn.Whole) k *= r;
                else
                {
                    // a ring's strength is S (1 − p)²: held to S r while that is less
                    float f = (1f - e.phase) * (1f - e.phase);
                    if (f > r) k *= r / f;
                }
            }
            e.strength *= k;
            Draw(in e);
        }
        canvas = BlockColor;

        float maxStep = dt / FlashTuning.FullSwingTime;
        var shown = MemoryMarshal.Cast<Rgba, Vector4>(BlockColor.AsSpan());
        var target = MemoryMarshal.Cast<Rgba, Vector4>(targetColor.AsSpan());
        var state = calmState.AsSpan();
        for (int i = 0; i < BlockCount; i++)
            if (shown[i] != target[i]) Follow(ref shown[i], target[i], ref state[i], maxStep, now);
        var b = bgrColor;
        var bt = new Vector4(b.R, b.G, b.B, b.A);
        if (shownBgr != bt) Follow(ref shownBgr, bt, ref state[BlockCount], maxStep, now);
    }

    /// <summary>The calm path takes over from what is on screen now.</summary>
    void StartCalm(float now)
    {
        calm = true;
        calmTime = now - 1f / 60f;
        var b = bgrColor;
        shownBgr = new Vector4(b.R, b.G, b.B, b.A);
        var shown = MemoryMarshal.Cast<Rgba, Vector4>(BlockColor.AsSpan());
        for (int i = 0; i < BlockCount; i++) calmState[i] = Resting(shown[i]);
        calmState[BlockCount] = Resting(shownBgr);
    }

    static Calm Resting(Vector4 c)
    {
        float l = Luminance(c);
        return new Calm { Extreme = l, TurnAt = float.NegativeInfinity, Dir = 1 };
    }

    /// <summary>One frame's step of a shown colour towards its target, within the pace and the turns allowed.</summary>
    static void Follow(ref Vector4 shown, Vector4 target, ref Calm s, float maxStep, float now)
    {
        var delta = target - shown;
        var a = Vector4.Abs(delta);
        float m = MathF.Max(MathF.Max(a.X, a.Y), MathF.Max(a.Z, a.W));
        var next = m <= maxStep ? target : shown + delta * (maxStep / m);
        float l = Luminance(next);
        if (s.Dir > 0 ? l >= s.Extreme : l <= s.Extreme) s.Extreme = l;
        else if (s.Dir > 0 ? l < s.Extreme - FlashTuning.Wobble : l > s.Extreme + FlashTuning.Wobble)
        {
            // a turn: not yet, the block holds where it is
            if (now - s.TurnAt < FlashTuning.TurnGap) return;
            s.Dir = -s.Dir;
            s.TurnAt = now;
            s.Extreme = l;
        }
        shown = next;
    }

    // sRGB to linear light at 256 steps, read with interpolation (off by under 1e-5): a power per channel
    // for every moving block would cost more than the rest of the calm path together
    static readonly float[] LinearTable = MakeLinearTable();

    static float[] MakeLinearTable()
    {
        var t = new float[258];
        for (int i = 0; i < t.Length; i++)
        {
            float v = Math.Min(i, 256) / 256f;
            t[i] = v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
        return t;
    }

    static float Linear(float v)
    {
        float x = (v > 0f ? (v < 1f ? v : 1f) : 0f) * 256f;
        int i = (int)x;
        float f = x - i;
        return LinearTable[i] + (LinearTable[i + 1] - LinearTable[i]) * f;
    }

    /// <summary>Relative luminance of a colour (its alpha aside), as flash-safety guidelines measure brightness.</summary>
    public static float Luminance(Vector4 c) => 0.2126f * Linear(c.X) + 0.7152f * Linear(c.Y) + 0.0722f * Linear(c.Z);
}
