using System.Text;
using Dropwell.Engine.Drawing;

namespace Dropwell.Game.Ui;

/// <summary>Breaks a line of words into lines no wider than a width, at the spaces (a word wider than the width keeps a line of its own).</summary>
public static class TextWrap
{
    public static string Wrap(string text, float size, float width)
    {
        if (StrokeFont.Measure(text, size) <= width) return text;
        var words = text.Split(' ');
        var all = new StringBuilder(text.Length + 4);
        var line = new StringBuilder(text.Length);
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
