using Dropwell.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Dropwell.Desktop.Input;

/// <summary>The window library's keys that the game reads, by the game's own key names.</summary>
public static class KeyMap
{
    static readonly XnaKeys[] table = Build();

    /// <summary>The window library's key for each <see cref="Key"/> (index by the key's value; None maps to no key).</summary>
    public static XnaKeys ToXna(Key k) => table[(int)k];

    static XnaKeys[] Build()
    {
        var t = new XnaKeys[DeviceState.KeyCount];
        foreach (var k in Enum.GetValues<Key>())
        {
            // our names are the window library's names; Back is its Backspace ("Back")
            t[(int)k] = k != Key.None && Enum.TryParse<XnaKeys>(k.ToString(), out var x) ? x : XnaKeys.None;
        }
        return t;
    }

    /// <summary>Copies the held keys of a keyboard state into <paramref name="keys"/>.</summary>
    public static void Read(in Microsoft.Xna.Framework.Input.KeyboardState kb, bool[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            var x = table[i];
            keys[i] = x != XnaKeys.None && kb.IsKeyDown(x);
        }
    }
}
