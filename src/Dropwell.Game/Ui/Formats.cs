using System.Globalization;

namespace Dropwell.Game.Ui;

/// <summary>The number formats shown on screen.</summary>
public static class Formats
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>What a record label shows when nothing is stored.</summary>
    public const string NoRecord = "--";

    /// <summary>"0.": rounded to a whole number, halves away from zero, no separator.</summary>
    public static string Whole(float v) => Signed(Math.Round((double)v, MidpointRounding.AwayFromZero)).ToString("0", Inv);

    /// <summary>The whole number that <see cref="Whole"/> shows.</summary>
    public static long WholeValue(float v) => (long)Math.Round((double)v, MidpointRounding.AwayFromZero);

    /// <summary>"0.##": at most two decimals, trailing zeros and a bare separator dropped (73.5, 73).</summary>
    public static string TwoDecimals(float v) => Signed(Math.Round((double)v, 2, MidpointRounding.AwayFromZero)).ToString("0.##", Inv);

    /// <summary>"0.#": at most one decimal (the diagnostics label).</summary>
    public static string OneDecimal(float v) => Signed(Math.Round((double)v, 1, MidpointRounding.AwayFromZero)).ToString("0.#", Inv);

    // a small negative value rounds to −0, which would be shown as "-0"; zero has no sign on screen
    static double Signed(double rounded) => rounded + 0.0;
}
