using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Playing;

/// <summary>
/// The boss's health in a boss level: a bar in the boss's colour on the wall's top row that empties
/// from the right as the boss is hurt (its health is what the damage has left of it) and flashes
/// towards white on each hit. It comes and goes with the level like the score. With "Reduce
/// flashing" on, a flash rises and falls over half a second each and the next one waits until it is
/// over, so the bar never turns between brighter and darker more than twice a second.
/// It only reads the controller: it draws nothing on the grid and changes nothing of play.
/// </summary>
public sealed class BossHealthBar : Component
{
    public Sprite? track, fill;
    public float halfLength = UiTuning.BossBarHalfLength, height = UiTuning.BossBarHeight;

    GameSystem? GS;
    float alpha;
    float health = 1f;
    float flashStart = float.NegativeInfinity;
    bool calmFlash;
    Rgba color = UiTuning.Ink;

    /// <summary>The health shown, 0 (beaten) to 1 (untouched).</summary>
    public float Health => health;

    /// <summary>How far into its flash the bar is now: 0 none, 1 the peak.</summary>
    public float Flash { get; private set; }

    /// <summary>The bar's fade with the level, 0 hidden to 1 shown.</summary>
    public float Alpha => Fade.Clamp01(alpha);

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        Apply();
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool on = GS.state == GameSystem.State.MemoryLevel;
        if (!on && alpha <= 0f) return;
        float now = Time;
        if (on)
        {
            color = GS.levels?.Memory(GS.memoryLevelIndex)?.BossColor ?? UiTuning.Ink;
            float h = GS.maxBossHealth > 0f ? Math.Clamp(GS.bossHealth / GS.maxBossHealth, 0f, 1f) : 0f;
            if (h < health) Hit(now);
            health = h;
        }
        Fade.Step(ref alpha, on, DeltaTime, GS.stateChangeTime);
        Flash = FlashAt(calmFlash, now - flashStart);
        Apply();
    }

    void Hit(float now)
    {
        bool calm = SettingsKeeper.Resolve(Scene).ReduceFlashing;
        // a calm flash is not cut short: a hit during one shows in the bar's length alone
        if (calmFlash && now - flashStart < CalmFlashTime) return;
        calmFlash = calm;
        flashStart = now;
    }

    /// <summary>A calm flash: up over the shortest full swing and down over as long again.</summary>
    public const float CalmFlashTime = 2f * FlashTuning.FullSwingTime;

    /// <summary>How far into its flash the bar is <paramref name="since"/> seconds after a hit.</summary>
    public static float FlashAt(bool calm, float since)
    {
        if (!(since >= 0f)) return 0f;
        if (!calm) return since < UiTuning.BossBarFlashTime ? 1f - since / UiTuning.BossBarFlashTime : 0f;
        float half = CalmFlashTime / 2f;
        if (since < half) return since / half;
        return since < CalmFlashTime ? (CalmFlashTime - since) / half : 0f;
    }

    /// <summary>The fill's colour at a flash of <paramref name="flash"/> (0..1).</summary>
    public static Rgba FillColor(Rgba boss, float flash) =>
        Rgba.Lerp(boss, Rgba.White, UiTuning.BossBarFlashMix * Math.Clamp(flash, 0f, 1f)).WithAlpha(1f);

    void Apply()
    {
        float a = Fade.Clamp01(alpha);
        if (track != null)
        {
            track.Visible = a > 0f;
            track.Size = new Vector2(2f * halfLength, height);
            track.Thickness = height / 2f;
            track.Color = color.WithAlpha(UiTuning.BossBarTrackAlpha * a);
        }
        if (fill == null) return;
        float w = 2f * halfLength * health;
        fill.Visible = a > 0f && w > 0f;
        fill.Size = new Vector2(w, height);
        fill.Thickness = MathF.Min(height, w) / 2f;
        fill.GameObject.LocalPosition = new Vector3(-halfLength + w / 2f, 0f, 0f);
        fill.Color = FillColor(color, Flash).WithAlpha(a);
    }
}
