using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Background;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Memory;

/// <summary>
/// The rings of a finished memory level: while the memory screen shows, they rise through the grid
/// in the level's own four columns above and below the button row, quick and bright at first and
/// slower and darker as the sequence calms down; a finger or the pointer resting in the column
/// keeps them coming fast and bright.
/// </summary>
public sealed class MemoryLevelButtonEffect : Component
{
    public Rgba basicColor;
    public int index;
    public bool mouseDown;
    bool working;
    bool touching;
    public float power = 1f;
    GameSystem? GS;
    BackgroundSystem? BS;
    Picture? band;

    public bool Working => working;
    public bool Touching => touching;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        BS = Find<BackgroundSystem>();
        // the widget over the level's column reports the pointer going down and up on it
        band = GetComponent<Picture>();
        if (band == null) return;
        band.PointerDown += _ => mouseDown = true;
        band.PointerUp += _ => mouseDown = false;
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        // the column takes presses while the memory screen shows (every button lies over it)
        if (band != null) band.AcceptsClicks = GS.state == GameSystem.State.Memory;
        if (GS.state == GameSystem.State.Memory && !working && GS.GetMemoryFastestFinish(index) < GameSystem.NoFinishAbove)
            StartCoroutine(GenerateRingCoroutine());
        CheckTouch();
    }

    /// <summary>The band of level <paramref name="index"/>: world x strictly between 4·index − 18 and 4·index − 14.</summary>
    public static bool InBand(int index, float x) => 4f * index - 18f < x && x < 4f * index - 14f;

    void CheckTouch()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var w = Scene.View.ScreenToWorld(touches[i].Position);
            if (InBand(index, w.X))
            {
                touching = true;
                return;
            }
        }
        touching = mouseDown;
    }

    /// <summary>The exponent of a ring's brightness draw: bright rings while lively, dark ones once calm.</summary>
    public static float BrightnessExponent(float power) =>
        power > 0.6f ? 0.2f : power > 0.3f ? (0.6f - power) * 30f + 0.2f : 6f;

    /// <summary>The brightness of a ring from its draw u: pushed towards 0 or 1, away from the middle.</summary>
    public static float Brightness(float u, float power)
    {
        float a = MathF.Pow(u, BrightnessExponent(power));
        return a < 0.5f ? 0.25f * a : 1f - 0.25f * (1f - a);
    }

    /// <summary>Each level's rings start this much after the one before it: the seven columns light up in turn, left to right.</summary>
    public const float StartStagger = 0.35f;

    /// <summary>A draw <paramref name="v"/> (0..1) makes a ring while v &lt; 2·power²: every time while the power is
    /// above √½, then ever more rarely as it calms down.</summary>
    public static bool Emits(float v, float power) => v < 2f * power * power;

    public IEnumerator<Wait> GenerateRingCoroutine()
    {
        var basicPos = new Vector2(4f * (index - 4), 0f);
        working = true;
        float phase = 0f;
        yield return Wait.Seconds((index - 1) * StartStagger);
        power = 1f;
        while (true)
        {
            if (GS == null || GS.state != GameSystem.State.Memory)
            {
                working = false;
                yield break;
            }
            if (touching) power = 1.4f;
            float a = Brightness(Random.Range(0f, 1f), power);
            var k = new Rgba(basicColor.R * a, basicColor.G * a, basicColor.B * a, basicColor.A * a + (1f - a));
            float s = Random.Range(0.2f, 0.4f);
            float b = MathF.Sqrt(power);
            float x = Random.Range(-7f, 7f);
            float y = Random.Range(-7f, 7f);
            var p = basicPos + new Vector2(-x, y);
            float v = Random.Range(0f, 1f);
            if (Emits(v, power))
                BS?.AddEffect(BS.MakeEffect(BgrEffect.Type.MemRing, k, s * b, s * b * 12f + 9f, 4f, p, index));
            power *= 0.96f;
            while (true)
            {
                if (phase >= 1f)
                {
                    phase = 0f;
                    break;
                }
                phase += power * power * DeltaTime * 5f;
                if (touching && power <= 1f)
                {
                    phase = 0f;
                    break;
                }
                yield return Wait.Frame;
            }
        }
    }
}
