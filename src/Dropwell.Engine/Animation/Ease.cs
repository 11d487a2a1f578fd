/*
 * Turns a tween's linear progress into the eased fraction its value is blended by.
 */
namespace Dropwell.Engine.Animation;

/// <summary>Easing curves: map 0..1 progress to 0..1 of the change.</summary>
public enum Ease
{
    Linear,
    /// <summary>Quadratic ease-out: the default everywhere.</summary>
    OutQuad,
    InQuad,
    InOutQuad,
    OutSine,
    InSine,
    InOutSine,
}

public static class EaseFunctions
{
    public static float Apply(Ease ease, float x)
    {
        // Both ends are returned exactly, so rounding in the sine curves cannot show there.
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        // The InOutQuad halves meet at 0.5: 0.25 gives 0.125, and 0.75 gives 0.875.
        return ease switch
        {
            Ease.Linear => x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InQuad => x * x,
            Ease.InOutQuad => x < 0.5f ? 2 * x * x : 1 - 2 * (1 - x) * (1 - x),
            Ease.OutSine => MathF.Sin(x * MathF.PI / 2),
            Ease.InSine => 1 - MathF.Cos(x * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * x) - 1) / 2,
            _ => x,
        };
    }
}
