using System.Globalization;
using System.Numerics;
using System.Text;
using Dropwell.Desktop;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;

namespace Dropwell.Bench.Bots;

/// <summary>
/// What every level bot shares: the nine arrow-key choices it weighs each frame, where each takes the
/// drop, the <c>--seeds a-b</c> option, and the script line for every key it presses or lets go.
/// </summary>
public static class BotKit
{
    /// <summary>The drop's speed under the arrow keys, in units a second.</summary>
    public const float Speed = 9f;

    /// <summary>Standing still and the eight arrow-key directions, as the keys held for each.</summary>
    public static readonly (Key? h, Key? v)[] Choices =
    {
        (null, null), (Key.Right, null), (Key.Right, Key.Up), (null, Key.Up), (Key.Left, Key.Up),
        (Key.Left, null), (Key.Left, Key.Down), (null, Key.Down), (Key.Right, Key.Down),
    };

    /// <summary>The drop's velocity under choice <paramref name="c"/>.</summary>
    public static Vector2 Direction(int c)
    {
        var (h, v) = Choices[c];
        var d = new Vector2(h == Key.Right ? 1 : h == Key.Left ? -1 : 0, v == Key.Up ? 1 : v == Key.Down ? -1 : 0);
        return d == Vector2.Zero ? d : Vector2.Normalize(d) * Speed;
    }

    /// <summary><c>--seeds 3</c> or <c>--seeds 1-20</c>.</summary>
    public static (int from, int to) Seeds(string arg)
    {
        var parts = arg.Split('-');
        int from = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return (from, parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : from);
    }

    /// <summary>
    /// Writes a script line for every key whose state changes this frame, timed just before the frame
    /// the scene steps next, so a replay of the script sees it in the same frame.
    /// </summary>
    public static void WriteKeyChanges(StringBuilder sb, Scene scene, bool[] keys, bool[] held)
    {
        double at = scene.Clock.TimeExact + GameSession.FixedDt - 0.005;
        for (int k = 0; k < keys.Length; k++)
        {
            if (keys[k] == held[k]) continue;
            held[k] = keys[k];
            sb.Append(CultureInfo.InvariantCulture, $"{at:0.0000} {(keys[k] ? "key-down" : "key-up")} {(Key)k}\n");
        }
    }
}
