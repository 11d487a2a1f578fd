namespace Dropwell.Engine.Drawing;

/// <summary>
/// A line (or lines) of text at its object's position, drawn with the game's stroke font.
/// <see cref="Size"/> is the height of a capital letter in world units at scale 1.
/// </summary>
/// <remarks>
/// The text is either a string (<see cref="Text"/>) or characters written into the label's own
/// buffer (<see cref="SetChars"/>), which is how numbers that change while playing are shown
/// without making a string each time. Drawing reads <see cref="Chars"/>, which is either of them.
/// </remarks>
public sealed class Label : Renderer
{
    string str = "";
    char[] buffer = Array.Empty<char>();
    int bufferLength;
    bool inBuffer;

    public float Size = 1f;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Stroke width as a fraction of <see cref="Size"/>.</summary>
    public float Weight = 0.12f;

    /// <summary>
    /// The text as a string. After <see cref="SetChars"/> reading it makes the string once (for
    /// tests and logs); the frame never does.
    /// </summary>
    public string Text
    {
        get
        {
            if (inBuffer)
            {
                str = new string(buffer, 0, bufferLength);
                inBuffer = false;
            }
            return str;
        }
        set
        {
            str = value;
            inBuffer = false;
        }
    }

    /// <summary>The characters drawn: the buffer's, or the string's.</summary>
    public ReadOnlySpan<char> Chars => inBuffer ? buffer.AsSpan(0, bufferLength) : str.AsSpan();

    /// <summary>
    /// Shows these characters, copied into the label's buffer. The buffer only grows, so once it has
    /// held the longest text the label shows, this allocates nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (buffer.Length < chars.Length) buffer = new char[Math.Max(16, chars.Length)];
        chars.CopyTo(buffer);
        bufferLength = chars.Length;
        inBuffer = true;
    }
}
