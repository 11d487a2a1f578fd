namespace Dropwell.Game.Ui;

/// <summary>
/// The fade every screen widget shares: while its condition holds the alpha climbs by
/// dt / stateChangeTime each frame until it reaches 1, otherwise it falls as fast until it reaches 0.
/// The steps are not clamped (the alpha may end a little past the bound); nothing changes once past it.
/// </summary>
internal static class Fade
{
    /// <summary>One frame's change of alpha; a zero fade time fades at once.</summary>
    public static float StepOf(float dt, float stateChangeTime) => stateChangeTime > 0f ? dt / stateChangeTime : 1f;

    /// <summary>
    /// Steps the alpha; true if it changed this frame. With <paramref name="capAtOne"/> (the buttons)
    /// the rise stops at 1 instead of stepping past it.
    /// </summary>
    public static bool Step(ref float alpha, bool shown, float dt, float stateChangeTime, bool capAtOne = false)
    {
        float s = StepOf(dt, stateChangeTime);
        if (capAtOne)
        {
            if (shown)
            {
                if (!(alpha < 1f)) return false;
                alpha = MathF.Min(1f, alpha + s);
                return true;
            }
            if (!(alpha > 0f)) return false;
            alpha -= s;
            return true;
        }
        if (shown)
        {
            if (alpha >= 1f) return false;
            alpha += s;
            return true;
        }
        if (alpha <= 0f) return false;
        alpha -= s;
        return true;
    }

    /// <summary>A drawable alpha (the fades may step past the bounds).</summary>
    public static float Clamp01(float a) => a < 0f ? 0f : a > 1f ? 1f : a;
}
