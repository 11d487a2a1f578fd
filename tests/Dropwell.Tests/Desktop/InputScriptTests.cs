using System.Numerics;
using Dropwell.Engine.Input;

namespace Dropwell.Tests.Desktop;

public class InputScriptTests
{
    [Fact]
    public void Parses_every_event_kind_skipping_comments_and_blank_lines_and_keeps_time_order()
    {
        const string text = """
            # steer right, then tap the joystick
            0      key-down Right
            0.25   KEY-UP right
            1.5    pointer-down 100 620.5   # left half, low
            1.5    pointer-move 120 600

            2      pointer-up 120 600
            """;
        Assert.True(InputScript.TryParse(text, out var script, out var error), error);
        var e = script.Events;
        Assert.Equal(5, e.Count);
        // same-time events keep the file's order
        Assert.Equal(new[] { 0.0, 0.25, 1.5, 1.5, 2.0 }, e.Select(x => x.Time));
        Assert.Equal((InputScript.EventKind.KeyDown, Key.Right, 2), (e[0].Kind, e[0].Key, e[0].Line));
        Assert.Equal((InputScript.EventKind.KeyUp, Key.Right), (e[1].Kind, e[1].Key));
        Assert.Equal((InputScript.EventKind.PointerDown, new Vector2(100, 620.5f)), (e[2].Kind, e[2].Position));
        Assert.Equal(InputScript.EventKind.PointerMove, e[3].Kind);
        Assert.Equal(InputScript.EventKind.PointerUp, e[4].Kind);
    }

    [Theory]
    [InlineData("0 key-down Right\nsoon key-down Left", 2)]
    [InlineData("-1 key-down Left", 1)]
    [InlineData("NaN key-down Left", 1)]
    [InlineData("1", 1)]
    [InlineData("# ok\n1 key-down Tab", 2)]       // not a key the game knows
    [InlineData("1 key-down 3", 1)]              // numbers are not key names
    [InlineData("1 key-down None", 1)]
    [InlineData("1 key-down Left Right", 1)]
    [InlineData("1 key-press Left", 1)]
    [InlineData("\n\n1 pointer-down 10", 3)]
    [InlineData("1 pointer-move 10 abc", 1)]
    [InlineData("1 pointer-up 10 20 30", 1)]
    public void A_malformed_line_is_an_error_naming_its_line(string text, int line)
    {
        Assert.False(InputScript.TryParse(text, out var script, out var error));
        Assert.StartsWith($"line {line}:", error);
        Assert.Empty(script.Events);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_the_file()
    {
        var path = Path.Combine(Path.GetTempPath(), "dropwell-no-such-script-" + Guid.NewGuid() + ".txt");
        Assert.False(InputScript.TryLoad(path, out _, out var error));
        Assert.Contains(path, error);
    }
}
