using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;

namespace Dropwell.Game.Shared;

/// <summary>
/// The player's own controls: for each action at most one key and one pad button of their own,
/// working beside the ones that always do (<see cref="Controls"/>). A key or button is never the
/// player's own for two actions: binding it to one takes it from the other. Stored as one integer
/// an entry ("BindRewind" the key's number, "PadRewind" the button's); an entry no binding can make
/// (an unknown number, a key kept for something else, one another action already has) reads as
/// none for that action alone.
/// </summary>
public sealed class Bindings
{
    public const string KeyPrefix = "Bind", PadPrefix = "Pad";
    const int NoPad = -1;

    readonly Key[] keys = new Key[Controls.ActionCount];
    readonly int[] pads = new int[Controls.ActionCount];

    public Bindings() => Array.Fill(pads, NoPad);

    /// <summary>Raised by every change: what names the controls builds its text again.</summary>
    public int Version { get; private set; }

    public Key KeyOf(InputAction a) => keys[(int)a];

    public PadButton? PadOf(InputAction a) => pads[(int)a] == NoPad ? null : (PadButton)pads[(int)a];

    /// <summary>The player has no key or button of their own.</summary>
    public bool IsDefault
    {
        get
        {
            for (int a = 0; a < keys.Length; a++)
                if (keys[a] != Key.None || pads[a] != NoPad) return false;
            return true;
        }
    }

    public static string KeyEntry(InputAction a) => KeyPrefix + a;
    public static string PadEntry(InputAction a) => PadPrefix + a;

    /// <summary>
    /// Makes <paramref name="k"/> the player's own key for <paramref name="a"/>; an action that had it
    /// loses it (given in <paramref name="from"/>). False, and nothing changes, for a key kept for something else.
    /// </summary>
    public bool BindKey(InputAction a, Key k, out InputAction? from)
    {
        from = null;
        if (Controls.KeptFor(k) != null) return false;
        for (int o = 0; o < keys.Length; o++)
            if (o != (int)a && keys[o] == k) { keys[o] = Key.None; from = (InputAction)o; }
        keys[(int)a] = k;
        Version++;
        return true;
    }

    /// <summary>As <see cref="BindKey"/>, for a pad button.</summary>
    public bool BindPad(InputAction a, PadButton b, out InputAction? from)
    {
        from = null;
        if (Controls.KeptFor(b) != null) return false;
        for (int o = 0; o < pads.Length; o++)
            if (o != (int)a && pads[o] == (int)b) { pads[o] = NoPad; from = (InputAction)o; }
        pads[(int)a] = (int)b;
        Version++;
        return true;
    }

    /// <summary>Back to the defaults: no key or button of the player's own.</summary>
    public void Reset()
    {
        Array.Clear(keys);
        Array.Fill(pads, NoPad);
        Version++;
    }

    /// <summary>Reads the stored controls; each bad entry is none for its action alone, and the first of two alike keeps it.</summary>
    public void Load(IPreferenceStore store)
    {
        Array.Clear(keys);
        Array.Fill(pads, NoPad);
        for (int a = 0; a < keys.Length; a++)
        {
            var action = (InputAction)a;
            string ke = KeyEntry(action), pe = PadEntry(action);
            if (store.HasKey(ke))
            {
                int v = store.GetInt(ke, 0);
                var k = (Key)v;
                if (Enum.IsDefined(k) && Controls.KeptFor(k) == null && Array.IndexOf(keys, k) < 0) keys[a] = k;
            }
            if (store.HasKey(pe))
            {
                int v = store.GetInt(pe, NoPad);
                if (v >= 0 && v < InputSnapshot.PadButtonCount && Controls.KeptFor((PadButton)v) == null && Array.IndexOf(pads, v) < 0) pads[a] = v;
            }
        }
        Version++;
    }

    /// <summary>Writes every entry: a key or button as its number, none as no entry.</summary>
    public void Save(IPreferenceStore store)
    {
        for (int a = 0; a < keys.Length; a++)
        {
            var action = (InputAction)a;
            if (keys[a] != Key.None) store.SetInt(KeyEntry(action), (int)keys[a]);
            else if (store.HasKey(KeyEntry(action))) store.DeleteKey(KeyEntry(action));
            if (pads[a] != NoPad) store.SetInt(PadEntry(action), pads[a]);
            else if (store.HasKey(PadEntry(action))) store.DeleteKey(PadEntry(action));
        }
    }
}
