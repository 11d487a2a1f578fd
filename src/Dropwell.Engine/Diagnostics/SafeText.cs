using System.Globalization;
using System.Text;

namespace Dropwell.Engine.Diagnostics;

/// <summary>
/// Text that came from outside (a script line, an option's value, a file name, an exception's
/// message about one) made safe to print on one line of a terminal or the log: control and
/// formatting characters are written as escapes, so nothing the player typed or a file held can
/// break the line, move the cursor or recolour the terminal.
/// </summary>
public static class SafeText
{
    /// <summary>How much of a bad line an error quotes.</summary>
    public const int QuoteLength = 80;

    /// <summary>
    /// <paramref name="s"/> in double quotes, at most its first <paramref name="max"/> characters,
    /// escaped; a longer text ends in "…" and says how long it was.
    /// </summary>
    public static string Quote(string s, int max = QuoteLength)
    {
        if (s.Length <= max) return "\"" + Escape(s) + "\"";
        int cut = max;
        // never split a surrogate pair
        if (cut > 0 && char.IsHighSurrogate(s[cut - 1])) cut--;
        return "\"" + Escape(s[..cut]) + "…\" (" + s.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>
    /// A message that may repeat outside text (an exception's, a parser's) escaped and cut to
    /// <paramref name="max"/> characters, so a huge key or value in a file cannot make a huge line.
    /// </summary>
    public static string Clip(string s, int max = 200)
    {
        if (s.Length > max)
        {
            int cut = max;
            if (char.IsHighSurrogate(s[cut - 1])) cut--;
            s = s[..cut] + "…";
        }
        return Escape(s);
    }

    /// <summary>
    /// <paramref name="s"/> with every control character (line breaks, tabs, escape sequences),
    /// invisible formatting character (direction overrides, zero-width marks) and lone surrogate
    /// written as <c>\n</c>, <c>\t</c>, <c>\r</c>, <c>\\</c> is left alone, or <c>\u001B</c>.
    /// </summary>
    public static string Escape(string s)
    {
        int i = 0;
        while (i < s.Length && !NeedsEscape(s, i)) i++;
        if (i == s.Length) return s;
        var sb = new StringBuilder(s.Length + 16);
        sb.Append(s, 0, i);
        for (; i < s.Length; i++)
        {
            char c = s[i];
            if (!NeedsEscape(s, i))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        return sb.ToString();
    }

    static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (c < 0x20 || (c >= 0x7F && c <= 0x9F)) return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        var cat = char.GetUnicodeCategory(c);
        return cat is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
