using System.Globalization;

namespace Dropwell.Game.Ui;

/// <summary>The number formats shown on screen.</summary>
public static class Formats
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"0.": rounded to a whole number, halves away from zero, no separator.</summary>
    public static string Whole(float v) => Math.Round((double)v, MidpointRounding.AwayFromZero).ToString("0", Inv);

    /// <summary>The whole number that <see cref="Whole"/> shows.</summary>
    public static long WholeValue(float v) => (long)Math.Round((double)v, MidpointRounding.AwayFromZero);
}
