using System.Text;
using Dropwell.Engine.Drawing;

namespace Dropwell.Game.Ui;

/// <summary>
/// Breaks a line of words into lines no wider than a width, at the spaces, with the lines as even as
/// that many lines allow (no last line of one word). A word wider than the width keeps a line of its own.
/// </summary>
public static class TextWrap
{
    public static string Wrap(string text, float size, float width)
    {
        if (StrokeFont.Measure(text, size) <= width) return text;
        var words = text.Split(' ');
        int lines = Count(words, size, width);
        // the narrowest width that still takes no more lines
        float lo = 0f, hi = width;
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Count(words, size, mid) <= lines) hi = mid; else lo = mid;
        }
        return Break(words, size, hi);
    }

    static int Count(string[] words, float size, float width) => Break(words, size, width).Split('\n').Length;

    static string Break(string[] words, float size, float width)
    {
        var all = new StringBuilder();
        var line = new StringBuilder();
        foreach (var w in words)
        {
            if (line.Length > 0 && StrokeFont.Measure(line + " " + w, size) > width)
            {
                all.Append(line).Append('\n');
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(w);
        }
        return all.Append(line).ToString();
    }
}
