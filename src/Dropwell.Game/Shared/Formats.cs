using System.Globalization;
using Dropwell.Engine.Drawing;

namespace Dropwell.Game.Shared;

/// <summary>
/// The number formats shown on screen. Each is written into characters (<c>Write…</c>, and
/// <c>Show…</c> straight into a label's buffer, which makes no string); the string forms give the
/// same text.
/// </summary>
public static class Formats
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Room for any number these formats write (a float's largest whole part has 39 digits).</summary>
    public const int MaxChars = 48;

    /// <summary>What a record label shows when nothing is stored.</summary>
    public const string NoRecord = "--";

    /// <summary>"0.": rounded to a whole number, halves away from zero, no separator.</summary>
    public static string Whole(float v)
    {
        Span<char> s = stackalloc char[MaxChars];
        return new string(s[..WriteWhole(v, s)]);
    }

    /// <summary>The whole number that <see cref="Whole"/> shows.</summary>
    public static long WholeValue(float v) => (long)Math.Round((double)v, MidpointRounding.AwayFromZero);

    /// <summary>"0.##": at most two decimals, trailing zeros and a bare separator dropped (73.5, 73).</summary>
    public static string TwoDecimals(float v)
    {
        Span<char> s = stackalloc char[MaxChars];
        return new string(s[..WriteTwoDecimals(v, s)]);
    }

    /// <summary>"0.#": at most one decimal (the diagnostics label).</summary>
    public static string OneDecimal(float v)
    {
        Span<char> s = stackalloc char[MaxChars];
        return new string(s[..WriteOneDecimal(v, s)]);
    }

    /// <summary><see cref="Whole"/> into <paramref name="into"/> (at least <see cref="MaxChars"/> long); returns the count written.</summary>
    public static int WriteWhole(float v, Span<char> into) =>
        Write(Signed(Math.Round((double)v, MidpointRounding.AwayFromZero)), "0", into);

    /// <summary>The largest whole number <see cref="WriteShortWhole"/> writes out in full (twelve digits).</summary>
    public const double LongestWhole = 999_999_999_999d;

    /// <summary>
    /// <see cref="Whole"/> for a number of up to twelve digits; a larger one (only a records file
    /// edited by hand holds one) with three figures and its power of ten, "1.23e28".
    /// </summary>
    public static int WriteShortWhole(float v, Span<char> into)
    {
        double r = Math.Round((double)v, MidpointRounding.AwayFromZero);
        return Math.Abs(r) <= LongestWhole || !double.IsFinite(r) ? Write(Signed(r), "0", into) : Write(r, "0.##e0", into);
    }

    /// <summary><see cref="TwoDecimals"/> into <paramref name="into"/>; returns the count written.</summary>
    public static int WriteTwoDecimals(float v, Span<char> into) =>
        Write(Signed(Math.Round((double)v, 2, MidpointRounding.AwayFromZero)), "0.##", into);

    /// <summary><see cref="OneDecimal"/> into <paramref name="into"/>; returns the count written.</summary>
    public static int WriteOneDecimal(float v, Span<char> into) =>
        Write(Signed(Math.Round((double)v, 1, MidpointRounding.AwayFromZero)), "0.#", into);

    /// <summary>Shows <see cref="Whole"/> of <paramref name="v"/> on the label, without making a string.</summary>
    public static void ShowWhole(Label label, float v)
    {
        Span<char> s = stackalloc char[MaxChars];
        label.SetChars(s[..WriteWhole(v, s)]);
    }

    /// <summary>Shows <see cref="TwoDecimals"/> of <paramref name="v"/> on the label, without making a string.</summary>
    public static void ShowTwoDecimals(Label label, float v)
    {
        Span<char> s = stackalloc char[MaxChars];
        label.SetChars(s[..WriteTwoDecimals(v, s)]);
    }

    /// <summary>Shows a whole number followed by <paramref name="suffix"/> ("80%"), without making a string.</summary>
    public static void ShowInt(Label label, int v, ReadOnlySpan<char> suffix)
    {
        Span<char> s = stackalloc char[MaxChars];
        v.TryFormat(s, out int n, default, Inv);
        suffix.CopyTo(s[n..]);
        label.SetChars(s[..(n + suffix.Length)]);
    }

    /// <summary>Longest text of <see cref="WriteGap"/>: a sign, six digits, the tenths and " s".</summary>
    public const int MaxGapChars = 12;

    /// <summary>
    /// A gap in seconds to the tenth, always signed, with its unit: "-1.4 s" ahead (below zero), "+0.8 s"
    /// behind; one that rounds to nothing is "0.0 s", with no sign (it is level, as a score that rounds
    /// to nothing is "0", not "-0"). A gap beyond a day is a day.
    /// </summary>
    public static int WriteGap(float seconds, Span<char> into)
    {
        double tenths = Math.Round(Math.Min(Math.Abs((double)seconds), 86400d), 1, MidpointRounding.AwayFromZero);
        if (double.IsNaN(tenths)) tenths = 0d;
        int n = 0;
        if (tenths > 0d) into[n++] = seconds > 0f ? '+' : '-';
        n += Write(tenths, "0.0", into[n..]);
        " s".CopyTo(into[n..]);
        return n + 2;
    }

    static int Write(double v, ReadOnlySpan<char> format, Span<char> into)
    {
        if (!v.TryFormat(into, out int n, format, Inv)) throw new ArgumentException("too short for the number", nameof(into));
        return n;
    }

    // a small negative value rounds to −0, which would be shown as "-0"; zero has no sign on screen
    static double Signed(double rounded) => rounded + 0.0;
}
