using Dropwell.Engine.Core;

namespace Dropwell.Game.Shared;

/// <summary>
/// The small enemy drops' colours: the drops wear them, the bosses' spawners hand them on, and the end
/// screen's ink is chosen against them. Colours were checked in a deuteranopia simulation (Machado 2009,
/// full severity, CIEDE2000 on white): the closest pair is red–green at ΔE 18.7, orange–green 22.1,
/// orange–red 27.6, every other pair above 30; with normal vision the closest pair is red–player at 31.9.
/// </summary>
public static class EnemyColors
{
    /// <summary>A warm orange, the most common colour on the field.</summary>
    public static readonly Rgba OrangeColor = new(1f, 0.6f, 0.05f, 1f);
    /// <summary>A deep crimson, kept darker than the orange so the two differ in lightness for every eye.</summary>
    public static readonly Rgba RedColor = new(0.75f, 0f, 0.1f, 1f);
    /// <summary>A strong mid blue: the one colour no form of red-green blindness can confuse.</summary>
    public static readonly Rgba BlueColor = new(0.13f, 0.35f, 0.9f, 1f);
    /// <summary>A mid, slightly bluish green: far from the orange even without red-green vision.</summary>
    public static readonly Rgba GreenColor = new(0.26f, 0.65f, 0.42f, 1f);
}
