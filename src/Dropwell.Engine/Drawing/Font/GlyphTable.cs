namespace Dropwell.Engine.Drawing.Font;

/// <summary>
/// The drawings of every glyph, in font units: cap height 10, x-height 7, ascenders 10.4,
/// descenders −3, baseline 0. Round letters overshoot the lines a little so they look as tall as
/// the flat ones. The space beside a glyph depends on the shape of its side: a straight stem
/// wants the most room, a round bowl less, an open diagonal the least.
/// </summary>
internal static class GlyphTable
{
    /// <summary>Beside a straight stem.</summary>
    const float S = 1.7f;
    /// <summary>Beside a round bowl.</summary>
    const float R = 1.3f;
    /// <summary>Beside a diagonal or an open side.</summary>
    const float D = 0.8f;
    /// <summary>Beside small marks (dots, commas, dashes), which would otherwise get lost against their neighbours.</summary>
    const float P = 1.5f;

    /// <summary>Width of the gap a space leaves.</summary>
    public const float SpaceAdvance = 3.6f;

    /// <summary>Every digit takes this advance, so changing numbers (score, time) do not wobble.</summary>
    public const float DigitAdvance = 8.6f;

    /// <summary>Drawn for characters the font does not have: a small open box.</summary>
    public static readonly GlyphDef Fallback = new('\uFFFD', S, S, "M 0 0 L 5 0 L 5 7 L 0 7 L 0 0");

    /// <summary>
    /// Pairs that sit too far apart on their side bearings alone: every character of the first
    /// string followed by every character of the second moves by the amount (font units, negative
    /// closes the gap). Mostly letters with an overhang (T, F, P, V, Y) meeting something small.
    /// Figures are left alone so numbers keep their fixed advance.
    /// </summary>
    public static readonly (string Lefts, string Rights, float Amount)[] Kerning =
    [
        ("T", "aceos", -1.4f),
        ("T", "mnpqruvwxyz", -1.0f),
        ("T", ".,:;-", -1.2f),
        ("FP", "aceos", -0.6f),
        ("FP", ".,", -1.4f),
        ("VWY", "aceos", -0.8f),
        ("VWY", ".,:;-", -1.2f),
        ("A", "TVWY", -1.0f),
        ("TVWY", "A", -1.0f),
        ("L", "TVWY'\"", -1.4f),
        ("rvwy", ".,", -1.0f),
    ];

    public static readonly GlyphDef[] All =
    [
        // Capitals
        new('A', D, D, "M 0 0 L 3.7 10 L 7.4 0 M 1.35 3.4 L 6.05 3.4"),
        new('B', S, R, "M 0 5.25 L 3.3 5.25 A 3.3 7.625 2.4 2.375 -90 90 L 0 10 L 0 0 L 3.6 0 A 3.6 2.625 2.7 2.625 -90 90 L 3.3 5.25"),
        new('C', R, D, "A 5.15 5 5.15 5.15 40 320"),
        new('D', S, R, "M 0 0 L 0 10 L 3 10 A 3 5 5 5 90 -90 L 0 0"),
        new('E', S, D, "M 6 10 L 0 10 L 0 0 L 6 0 M 0 5.2 L 5.2 5.2"),
        new('F', S, D, "M 6 10 L 0 10 L 0 0 M 0 5.2 L 5.2 5.2"),
        new('G', R, S, "A 5.15 5 5.15 5.15 40 352 L 5.8 4.28"),
        new('H', S, S, "M 0 0 L 0 10 M 7.2 0 L 7.2 10 M 0 5.2 L 7.2 5.2"),
        new('I', S, S, "M 0 10 L 3.2 10 M 0 0 L 3.2 0 M 1.6 0 L 1.6 10"),
        new('J', D, S, "M 5 10 L 5 2.7 A 2.55 2.7 2.45 2.85 0 -170"),
        new('K', S, D, "M 0 0 L 0 10 M 6.4 10 L 0 3.7 M 2.3 5.95 L 6.8 0"),
        new('L', S, D, "M 0 10 L 0 0 L 5.6 0"),
        new('M', S, S, "M 0 0 L 0 10 L 4.6 1.6 L 9.2 10 L 9.2 0"),
        new('N', S, S, "M 0 0 L 0 10 L 7.2 0 L 7.2 10"),
        new('O', R, R, "A 5.2 5 5.2 5.15 90 450"),
        new('P', S, D, "M 0 0 L 0 10 L 3.6 10 A 3.6 7.35 2.7 2.65 90 -90 L 0 4.7"),
        new('Q', R, R, "A 5.2 5 5.2 5.15 90 450 M 6.6 3 L 10.2 -0.7"),
        new('R', S, D, "M 0 0 L 0 10 L 3.6 10 A 3.6 7.35 2.7 2.65 90 -90 L 0 4.7 M 3.3 4.7 L 6.4 0"),
        new('S', D, D, "M 6 8.6 C 5.4 9.6 4.4 10.15 3.2 10.15 C 1.5 10.15 0.35 9.1 0.35 7.6 C 0.35 4.5 6.3 5.8 6.3 2.6 C 6.3 0.9 4.9 -0.15 3.2 -0.15 C 1.8 -0.15 0.6 0.5 0 1.6"),
        new('T', D, D, "M 0 10 L 7 10 M 3.5 10 L 3.5 0"),
        new('U', S, S, "M 0 10 L 0 3.5 A 3.5 3.5 3.5 3.65 180 360 L 7 10"),
        new('V', D, D, "M 0 10 L 3.7 0 L 7.4 10"),
        new('W', D, D, "M 0 10 L 2.7 0 L 5.4 10 L 8.1 0 L 10.8 10"),
        new('X', D, D, "M 0 10 L 6.8 0 M 6.8 10 L 0 0"),
        new('Y', D, D, "M 0 10 L 3.5 5 L 7 10 M 3.5 5 L 3.5 0"),
        new('Z', D, D, "M 0.3 10 L 6.6 10 L 0 0 L 6.9 0"),

        // Small letters
        new('a', R, S, "A 3.6 3.5 3.6 3.62 31 329 M 6.7 7 L 6.7 0"),
        new('b', S, R, "M 0 10.4 L 0 0 M 0 5.36 A 3.1 3.5 3.6 3.62 149 -149"),
        new('c', R, D, "A 3.6 3.5 3.6 3.62 42 318"),
        new('d', R, S, "A 3.6 3.5 3.6 3.62 31 329 M 6.7 10.4 L 6.7 0"),
        new('e', R, D, "M 0.05 3.5 L 7.15 3.5 A 3.6 3.5 3.55 3.62 0 318"),
        new('f', D, D, "M 1.6 0 L 1.6 8 A 3.9 8 2.3 2.4 180 50 M 0 7 L 4.3 7"),
        new('g', R, S, "A 3.6 3.5 3.6 3.62 31 329 M 6.7 7 L 6.7 -0.4 A 3.5 -0.4 3.2 2.72 0 -160"),
        new('h', S, S, "M 0 10.4 L 0 0 M 0 3.9 A 3.15 3.9 3.15 3.22 180 0 L 6.3 0"),
        new('i', S, S, "M 0 0 L 0 7 D 0 9.5"),
        new('j', D, S, "M 1.8 7 L 1.8 -1.4 A 0.1 -1.4 1.7 1.72 0 -130 D 1.8 9.5"),
        new('k', S, D, "M 0 10.4 L 0 0 M 5.4 7 L 0 2.5 M 2.05 4.2 L 5.8 0"),
        new('l', S, D, "M 0 10.4 L 0 1.8 A 1.8 1.8 1.8 1.85 180 270 L 2.2 -0.05"),
        new('m', S, S, "M 0 7 L 0 0 M 0 4.3 A 2.45 4.3 2.45 2.82 180 0 L 4.9 0 M 4.9 4.3 A 7.35 4.3 2.45 2.82 180 0 L 9.8 0"),
        new('n', S, S, "M 0 7 L 0 0 M 0 3.9 A 3.15 3.9 3.15 3.22 180 0 L 6.3 0"),
        new('o', R, R, "A 3.65 3.5 3.65 3.62 90 450"),
        new('p', S, R, "M 0 7 L 0 -3 M 0 5.36 A 3.1 3.5 3.6 3.62 149 -149"),
        new('q', R, S, "A 3.6 3.5 3.6 3.62 31 329 M 6.7 7 L 6.7 -3"),
        new('r', S, D, "M 0 7 L 0 0 M 0 3.9 A 3.3 3.9 3.3 3.22 180 75"),
        new('s', D, D, "M 4.6 6 C 4.1 6.8 3.3 7.12 2.45 7.12 C 1.2 7.12 0.35 6.4 0.35 5.35 C 0.35 3.2 5.05 4.1 5.05 1.85 C 5.05 0.6 4 -0.12 2.6 -0.12 C 1.5 -0.12 0.5 0.3 0 1.1"),
        new('t', D, D, "M 1.6 9.3 L 1.6 1.8 A 3.4 1.8 1.8 1.85 180 270 L 3.9 -0.05 M 0 7 L 4 7"),
        new('u', S, S, "M 0 7 L 0 3.1 A 3.15 3.1 3.15 3.22 180 360 M 6.3 7 L 6.3 0"),
        new('v', D, D, "M 0 7 L 3.15 0 L 6.3 7"),
        new('w', D, D, "M 0 7 L 2.3 0 L 4.6 7 L 6.9 0 L 9.2 7"),
        new('x', D, D, "M 0 7 L 5.8 0 M 5.8 7 L 0 0"),
        new('y', D, D, "M 0 7 L 3.2 0 M 6.3 7 L 1.87 -3"),
        new('z', D, D, "M 0.3 7 L 5.6 7 L 0 0 L 5.9 0"),

        // Figures (their spacing is fixed by DigitAdvance)
        new('0', 0, 0, "A 3.1 5 3.1 5.15 90 450"),
        new('1', 0, 0, "M 0 8 L 2.8 10 L 2.8 0"),
        new('2', 0, 0, "A 3.1 7.2 2.8 2.95 165 -45 L 0 0 L 6.1 0"),
        new('3', 0, 0, "A 2.9 7.5 2.6 2.55 155 -90 L 1.6 4.95 M 1.6 4.95 L 2.9 4.95 A 2.9 2.4 3.1 2.55 90 -150"),
        new('4', 0, 0, "M 4.7 0 L 4.7 10 L 0 3 L 6.4 3"),
        new('5', 0, 0, "M 5.6 10 L 1 10 L 0.725 5.17 A 3.1 3.1 3.1 3.22 140 -150"),
        new('6', 0, 0, "M 4.9 9.9 C 2.2 9.6 0 7.4 0 3.2 A 3.1 3.1 3.1 3.22 180 540"),
        new('7', 0, 0, "M 0 10 L 6 10 L 2.2 0"),
        new('8', 0, 0, "A 3.05 7.55 2.6 2.6 -90 270 A 3.05 2.5 3.05 2.6 90 450"),
        new('9', 0, 0, "M 1.3 0.1 C 4 0.4 6.2 2.6 6.2 6.8 A 3.1 6.8 3.1 3.22 0 360"),

        // Punctuation and signs
        new('.', P, P, "D 0 0"),
        new(',', P, P, "D 0.6 0 M 0.6 0 L 0 -1.8"),
        new(':', P, P, "D 0 0 D 0 5.4"),
        new(';', P, P, "D 0.6 0 M 0.6 0 L 0 -1.8 D 0.6 5.4"),
        new('!', P, P, "M 0 10 L 0 3.2 D 0 0"),
        new('?', R, P, "A 2.9 7.4 2.9 2.75 165 -60 C 3.6 4.5 2.9 4.2 2.9 3.2 D 2.9 0"),
        new('\'', S, S, "M 0 10 L 0 7.2"),
        new('"', S, S, "M 0 10 L 0 7.2 M 2.1 10 L 2.1 7.2"),
        new('-', P, P, "M 0 4.2 L 3.4 4.2"),
        new('+', D, D, "M 0 4.4 L 5.6 4.4 M 2.8 1.6 L 2.8 7.2"),
        new('/', D, D, "M 0 -0.6 L 4.2 10.4"),
        new('(', R, D, "A 3.4 4.4 3.4 7 115 245"),
        new(')', D, R, "A -1.9 4.4 3.4 7 65 -65"),
        new('%', D, D, "A 1.7 7.95 1.7 1.95 90 450 M 7.9 10 L 1.3 0 N A 7.5 2.05 1.7 1.95 90 450"),
        new('#', D, D, "M 2 0 L 3.2 10 M 5 0 L 6.2 10 M 0.3 3.3 L 7.1 3.3 M 0.7 6.7 L 7.5 6.7"),
        new('&', R, D, "M 7 0 L 2.3 5.3 C 1.1 6.6 1 7.2 1 7.9 C 1 9.3 2 10.15 3.2 10.15 C 4.4 10.15 5.3 9.3 5.3 8.2 C 5.3 6.9 4 6.2 2.6 5.4 C 1 4.5 0 3.6 0 2.4 C 0 0.9 1.3 -0.15 3 -0.15 C 4.6 -0.15 6 0.9 6.9 3.4"),
        new('*', D, D, "M 2.3 10 L 2.3 5.4 M 0.3 8.85 L 4.3 6.55 M 0.3 6.55 L 4.3 8.85"),
        new('=', D, D, "M 0 5.8 L 5.6 5.8 M 0 3 L 5.6 3"),
        new('_', D, D, "M 0 -1.8 L 6 -1.8"),
        new('<', D, D, "M 5.2 7.4 L 0 4.4 L 5.2 1.4"),
        new('>', D, D, "M 0 7.4 L 5.2 4.4 L 0 1.4"),
        new('[', S, D, "M 2.6 10.8 L 0 10.8 L 0 -1.8 L 2.6 -1.8"),
        new(']', D, S, "M 0 10.8 L 2.6 10.8 L 2.6 -1.8 L 0 -1.8"),
        new('|', S, S, "M 0 10.8 L 0 -1.8"),
        new('\\', D, D, "M 0 10.4 L 4.2 -0.6"),
        new('\u00D7', D, D, "M 0 2.3 L 4.2 6.5 M 4.2 2.3 L 0 6.5"),
        new('\u2192', D, D, "M 0 4.4 L 7.6 4.4 M 4.8 7.2 L 7.6 4.4 L 4.8 1.6"),
        new('\u2190', D, D, "M 7.6 4.4 L 0 4.4 M 2.8 7.2 L 0 4.4 L 2.8 1.6"),
        new('\u2013', P, P, "M 0 4.2 L 6 4.2"),
        new('\u2014', D, D, "M 0 4.2 L 10 4.2"),
        new('\u2018', P, P, "D 0 8.2 M 0 8.2 L 0.7 10.2"),
        new('\u2019', P, P, "D 0.7 9.6 M 0.7 9.6 L 0 7.6"),
        new('\u201C', P, P, "D 0 8.2 M 0 8.2 L 0.7 10.2 D 2.2 8.2 M 2.2 8.2 L 2.9 10.2"),
        new('\u201D', P, P, "D 0.7 9.6 M 0.7 9.6 L 0 7.6 D 2.9 9.6 M 2.9 9.6 L 2.2 7.6"),
        new('\u2026', P, P, "D 0 0 D 2.7 0 D 5.4 0"),
        new('\u00B7', P, P, "D 0 4.4"),
        new('\u00B0', D, D, "A 1.6 8.4 1.6 1.65 90 450"),
        new('@', R, R, "A 5.2 4.1 2.3 2.35 90 450 M 7.5 6.4 L 7.5 2.6 C 7.5 1.4 8.2 0.9 9 0.9 C 10 0.9 10.5 2.4 10.5 4.1 A 5.25 4.1 5.25 5.4 0 300"),
        new('$', D, D, "M 6 8.6 C 5.4 9.6 4.4 10.15 3.2 10.15 C 1.5 10.15 0.35 9.1 0.35 7.6 C 0.35 4.5 6.3 5.8 6.3 2.6 C 6.3 0.9 4.9 -0.15 3.2 -0.15 C 1.8 -0.15 0.6 0.5 0 1.6 M 3.2 11.4 L 3.2 -1.4"),
        new('^', D, D, "M 0 6.6 L 2.7 10 L 5.4 6.6"),
        new('~', D, D, "M 0 3.9 C 1 5.3 2.2 5.3 3.1 4.4 C 4 3.5 5.2 3.5 6.2 4.9"),
        new('{', R, D, "M 3.2 10.8 C 1.9 10.8 1.5 10.1 1.5 9 L 1.5 6 C 1.5 5 1 4.4 0 4.4 C 1 4.4 1.5 3.8 1.5 2.8 L 1.5 -0.2 C 1.5 -1.3 1.9 -1.8 3.2 -1.8"),
        new('}', D, R, "M 0 10.8 C 1.3 10.8 1.7 10.1 1.7 9 L 1.7 6 C 1.7 5 2.2 4.4 3.2 4.4 C 2.2 4.4 1.7 3.8 1.7 2.8 L 1.7 -0.2 C 1.7 -1.3 1.3 -1.8 0 -1.8"),
        new('`', P, P, "M 0 10.2 L 1.1 8.4"),
        new('\u00A9', R, R, "A 5.15 5 5.15 5.15 90 450 N A 5.3 5 2.4 2.45 45 315"),
    ];
}
