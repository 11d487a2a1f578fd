using Dropwell.Engine.Input;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui;

/// <summary>
/// The player's own keys and buttons as the help and pause lines name them, after the usual ones:
/// "space or R rewinds you three seconds", "Escape, P or Q resumes".
/// </summary>
public static class ControlsWords
{
    /// <summary>The player's own key (or pad button) of each action, in order, by name; none bound, none named, and none twice.</summary>
    public static List<string> Own(Bindings own, bool pad, params InputAction[] actions)
    {
        var names = new List<string>(actions.Length);
        foreach (var a in actions)
        {
            string? n = pad
                ? own.PadOf(a) is { } b ? Controls.PadName(b) : null
                : own.KeyOf(a) is var k && k != Key.None ? Controls.KeyName(k) : null;
            if (n != null && !names.Contains(n)) names.Add(n);
        }
        return names;
    }

    /// <summary><paramref name="usual"/>, then the player's own: "A", "A or X", "Escape, P or Q".</summary>
    public static string Either(IEnumerable<string> usual, List<string> own)
    {
        var all = new List<string>(usual);
        foreach (var n in own) if (!all.Contains(n)) all.Add(n);
        return Controls.Either(all);
    }
}
