/*
 * Walks the whole Key enum so that a key added without a mapping fails here, then pins two
 * mappings by name.
 */
using Dropwell.Desktop.Input;
using Dropwell.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Dropwell.Tests.Desktop;

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_reads_is_a_real_key_of_the_window_library()
    {
        // None is left out because it stands for no key on both sides.
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.True(KeyMap.ToXna(k) != XnaKeys.None, $"{k} reads no key");
        Assert.Equal(XnaKeys.Back, KeyMap.ToXna(Key.Back));
        Assert.Equal(XnaKeys.Left, KeyMap.ToXna(Key.Left));
    }
}
