using Dropwell.Engine.Input;

namespace Dropwell.Game.Shared;

/// <summary>
/// The controls of the game: the keys and pad buttons that always work for each action, the keys
/// kept for other things, the names the screens give them, and the one mapping from a frame's keys
/// and buttons (with the player's own, <see cref="Bindings"/>) to the actions the game reads. The
/// host maps each frame before the scene sees it, and a recording keeps the actions, so the player's
/// own keys never change how a recorded run plays.
/// </summary>
public static class Controls
{
    public static readonly int ActionCount = InputSnapshot.ActionCount;

    static readonly Key[][] fixedKeys =
    [
        [Key.Up, Key.W],
        [Key.Down, Key.S],
        [Key.Left, Key.A],
        [Key.Right, Key.D],
        [Key.Space],
        [Key.Escape, Key.P],
        [Key.Enter, Key.Space],
        [Key.Escape],
    ];

    static readonly PadButton[][] fixedPads =
    [
        [PadButton.DPadUp],
        [PadButton.DPadDown],
        [PadButton.DPadLeft],
        [PadButton.DPadRight],
        [PadButton.A, PadButton.LeftShoulder, PadButton.RightShoulder],
        [PadButton.Start],
        [PadButton.A],
        [PadButton.B],
    ];

    /// <summary>The keys that always work for <paramref name="a"/>, beside the player's own.</summary>
    public static ReadOnlySpan<Key> FixedKeys(InputAction a) => fixedKeys[(int)a];

    /// <summary>The pad buttons that always work for <paramref name="a"/>, beside the player's own.</summary>
    public static ReadOnlySpan<PadButton> FixedPads(InputAction a) => fixedPads[(int)a];

    /// <summary>What each action is called on the screens.</summary>
    public static string Name(InputAction a) => a switch
    {
        InputAction.Up => "up",
        InputAction.Down => "down",
        InputAction.Left => "left",
        InputAction.Right => "right",
        InputAction.Rewind => "rewind",
        InputAction.Pause => "pause",
        InputAction.Confirm => "confirm",
        _ => "back",
    };

    /// <summary>
    /// Why <paramref name="k"/> cannot be a player's own key, or null when it can: the keys that always
    /// work ("kept for rewind and confirm"), Home (quits from the title), F11 and Alt (fullscreen with
    /// Alt+Enter). Escape is among them: it cancels the binding.
    /// </summary>
    public static string? KeptFor(Key k)
    {
        if (k == Key.None || !Enum.IsDefined(k)) return "not a key";
        if (k == Key.Home) return "quitting from the title";
        if (k is Key.F11 or Key.LeftAlt or Key.RightAlt) return "fullscreen";
        string? who = null;
        for (int a = 0; a < ActionCount; a++)
            if (fixedKeys[a].AsSpan().Contains(k)) who = who == null ? Name((InputAction)a) : who + " and " + Name((InputAction)a);
        return who;
    }

    /// <summary>Why <paramref name="b"/> cannot be a player's own button, or null when it can.</summary>
    public static string? KeptFor(PadButton b)
    {
        if (!Enum.IsDefined(b)) return "not a button";
        string? who = null;
        for (int a = 0; a < ActionCount; a++)
            if (fixedPads[a].AsSpan().Contains(b)) who = who == null ? Name((InputAction)a) : who + " and " + Name((InputAction)a);
        return who;
    }

    /// <summary>A key as the screens name it: the letter or digit itself, the sign on it, or its name.</summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        Key.OemComma => ",",
        Key.OemPeriod => ".",
        Key.OemSemicolon => ";",
        Key.OemQuestion => "/",
        Key.OemQuotes => "'",
        Key.OemOpenBrackets => "[",
        Key.OemCloseBrackets => "]",
        Key.Back => "Backspace",
        Key.LeftShift => "left Shift",
        Key.RightShift => "right Shift",
        Key.LeftControl => "left Ctrl",
        Key.RightControl => "right Ctrl",
        Key.LeftAlt => "left Alt",
        Key.RightAlt => "right Alt",
        _ => k.ToString(),
    };

    /// <summary>A pad button as the screens name it.</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "left stick",
        PadButton.RightStick => "right stick",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => b.ToString(),
    };

    /// <summary>
    /// Fills the frame's actions from its keys and pad buttons: an action is held while any of its
    /// keys or buttons is, the player's own among them, and goes down in a frame in which one of them
    /// was pressed. Enter with Alt held is fullscreen, not a press.
    /// </summary>
    public static void Map(InputSnapshot s, Bindings? own)
    {
        uint held = 0, pressed = 0;
        bool alt = s.GetKey(Key.LeftAlt) || s.GetKey(Key.RightAlt);
        for (int a = 0; a < ActionCount; a++)
        {
            bool h = false, p = false;
            var keys = fixedKeys[a];
            for (int i = 0; i < keys.Length; i++)
            {
                var k = keys[i];
                if (k == Key.Enter && alt) continue;
                h |= s.GetKey(k);
                p |= s.GetKeyDown(k);
            }
            var pads = fixedPads[a];
            for (int i = 0; i < pads.Length; i++)
            {
                h |= s.GetPad(pads[i]);
                p |= s.GetPadDown(pads[i]);
            }
            if (own != null)
            {
                var k = own.KeyOf((InputAction)a);
                if (k != Key.None) { h |= s.GetKey(k); p |= s.GetKeyDown(k); }
                if (own.PadOf((InputAction)a) is { } b) { h |= s.GetPad(b); p |= s.GetPadDown(b); }
            }
            if (h) held |= 1u << a;
            if (p) pressed |= 1u << a;
        }
        s.SetActions(held, pressed);
    }

    /// <summary>Names joined as a sentence says them: "a", "a or b", "a, b or c".</summary>
    public static string Either(IReadOnlyList<string> names)
    {
        if (names.Count == 0) return "";
        var sb = new System.Text.StringBuilder(names[0]);
        for (int i = 1; i < names.Count; i++) sb.Append(i == names.Count - 1 ? " or " : ", ").Append(names[i]);
        return sb.ToString();
    }
}
