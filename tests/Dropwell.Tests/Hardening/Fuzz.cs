using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Dropwell.Tests.Hardening;

/// <summary>
/// Bounded, seeded property runs. Each case gets its own seed, derived from the run's seed and its
/// number, so a failure names one case that replays alone. The environment widens a run for a longer
/// campaign outside the suite:
/// <code>
/// DROPWELL_FUZZ_SEED=n    the run's seed (default: each test's own)
/// DROPWELL_FUZZ_CASES=n   how many cases (default: each test's own, a few thousand)
/// DROPWELL_FUZZ_CASE=i    replay only case i of the seed
/// </code>
/// </summary>
static class Fuzz
{
    public static int Run(string name, int defaultSeed, int defaultCases, ITestOutputHelper? output, Action<Random, int> check)
    {
        int seed = Env("DROPWELL_FUZZ_SEED") ?? defaultSeed;
        int cases = Env("DROPWELL_FUZZ_CASES") ?? defaultCases;
        int? only = Env("DROPWELL_FUZZ_CASE");
        var clock = Stopwatch.StartNew();
        int first = only ?? 0, last = only ?? cases - 1;
        for (int i = first; i <= last; i++)
        {
            int caseSeed = CaseSeed(seed, i);
            try
            {
                check(new Random(caseSeed), i);
            }
            catch (Exception e)
            {
                throw new XunitException(
                    $"{name}: case {i} of seed {seed} failed (replay it with DROPWELL_FUZZ_SEED={seed} DROPWELL_FUZZ_CASE={i}): {e.GetType().Name}: {e.Message}");
            }
        }
        output?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: seed {seed}, {last - first + 1} cases in {clock.Elapsed.TotalSeconds:0.00} s"));
        return seed;
    }

    static int CaseSeed(int seed, int i)
    {
        // a small integer hash, so neighbouring cases do not share a stream
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12;
        return (int)(h & 0x7fffffff);
    }

    static int? Env(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;

    public static T Pick<T>(this Random r, IReadOnlyList<T> items) => items[r.Next(items.Count)];

    public static bool Chance(this Random r, double p) => r.NextDouble() < p;

    /// <summary>Text a terminal or a log would choke on, and values no parser expects.</summary>
    public static readonly string[] NastyTokens =
    [
        "NaN", "Infinity", "-Infinity", "∞", "1e39", "-1e39", "3e38", "-3e35", "1e-45", "-0", "0x10", "1,5", "1_000",
        "+1", "--1", "1e", ".", "-", "", " ", "\t", "#", "\"", "\\", "{", "}", "\u0000", "\u001B[2J", "\u001B]0;x\u0007",
        "\u202E", "\uFEFF", "\uD800", "\u0085", "\u2028", "é", "键", "Right,Down", "Left|Right", "Left, Right", "None",
        "0", "3", "255", "-1", "2147483648", "99999999999999999999", "true", "null", "key-down", "POINTER-UP",
    ];

    public static string NastyToken(this Random r)
    {
        if (r.Chance(0.05)) return new string((char)r.Next('A', 'Z' + 1), r.Next(81, 3000));
        if (r.Chance(0.1))
        {
            var sb = new StringBuilder();
            int n = r.Next(1, 12);
            for (int i = 0; i < n; i++) sb.Append((char)r.Next(0, 0x3000));
            return sb.ToString();
        }
        return r.Pick(NastyTokens);
    }

    /// <summary>A line fit for one line of a terminal: no control or invisible formatting characters, no lone surrogates.</summary>
    public static void AssertPrintable(string line, int maxLength)
    {
        if (line.Length > maxLength) Assert.Fail($"{line.Length} characters: {Shorten(line)}");
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            bool bad = char.IsControl(c)
                || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || (char.IsHighSurrogate(c) && (i + 1 >= line.Length || !char.IsLowSurrogate(line[i + 1])))
                || (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(line[i - 1])));
            if (bad) Assert.Fail($"character U+{(int)c:X4} at {i}: {Shorten(line)}");
        }
    }

    static string Shorten(string s) => Dropwell.Engine.Diagnostics.SafeText.Quote(s, 200);
}
