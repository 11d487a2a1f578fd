using Dropwell.Engine.Input;

namespace Dropwell.Desktop.Input;

/// <summary>
/// SDL's key codes of the keys the game reads, as the window library names them by the same codes (the
/// key's symbol, which follows the keyboard's layout, not its place), and how to read a key-down event.
/// </summary>
public static class SdlKeys
{
    /// <summary>The bytes of SDL's keyboard event that are read: type, time, window, state, repeat, two pads, scancode, key code.</summary>
    public const int EventSize = 24;

    const int Scancoded = 1 << 30;

    // the letters by their names: SDL's code of a letter key is the lower-case letter
    static readonly Key[] Letters = BuildLetters();

    static Key[] BuildLetters()
    {
        var t = new Key[26];
        for (int i = 0; i < 26; i++) t[i] = Enum.Parse<Key>(((char)('A' + i)).ToString());
        return t;
    }

    /// <summary>The game's key of an SDL key code, or None.</summary>
    public static Key ToKey(int sym) => sym switch
    {
        Scancoded | 79 => Key.Right,
        Scancoded | 80 => Key.Left,
        Scancoded | 81 => Key.Down,
        Scancoded | 82 => Key.Up,
        32 => Key.Space,
        27 => Key.Escape,
        Scancoded | 74 => Key.Home,
        13 or (Scancoded | 88) => Key.Enter,
        8 => Key.Back,
        Scancoded | 68 => Key.F11,
        Scancoded | 69 => Key.F12,
        Scancoded | 224 => Key.LeftControl,
        Scancoded | 225 => Key.LeftShift,
        Scancoded | 226 => Key.LeftAlt,
        Scancoded | 228 => Key.RightControl,
        Scancoded | 229 => Key.RightShift,
        Scancoded | 230 => Key.RightAlt,
        >= 'a' and <= 'z' => Letters[sym - 'a'],
        >= '0' and <= '9' => Key.D0 + (sym - '0'),
        ',' => Key.OemComma,
        '.' => Key.OemPeriod,
        ';' => Key.OemSemicolon,
        '/' => Key.OemQuestion,
        '\'' => Key.OemQuotes,
        '[' => Key.OemOpenBrackets,
        ']' => Key.OemCloseBrackets,
        _ => Key.None,
    };

    /// <summary>The key of an SDL key-down event as it lies in memory; None for a held key's repeats and for keys the game does not read.</summary>
    public static Key KeyOf(ReadOnlySpan<byte> ev)
    {
        if (ev.Length < EventSize) return Key.None;
        // the repeat count: a key held down sends more downs, but it was pressed once
        if (ev[13] != 0) return Key.None;
        return ToKey(BitConverter.ToInt32(ev[20..24]));
    }
}
