/*
 * Checks how a text of timed key and pointer events becomes a script, and how bad input is
 * refused. TryParse takes the text itself and TryLoad takes a path; in the failing cases here both
 * return false and explain themselves through error. One wrong line refuses the whole text, with
 * its number counted from 1. The tests share no state, so they can run in any order.
 */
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
        // Line is 2, not 1, because skipped comment lines still count; the numbers have to match
        // what an editor shows.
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
    [InlineData("1 key-down Right,Down", 1)]      // a list of names is no name
    [InlineData("1 key-down Left, Right", 1)]
    [InlineData("0.5 pointer-down -3e35 300", 1)]  // outside the window
    [InlineData("1 pointer-move 1280.5 0", 1)]
    [InlineData("1 pointer-up 0 -0.01", 1)]
    [InlineData("1 pointer-move 10 1e39", 1)]
    [InlineData("1 key-down Up\n1 key-up Up\n0.5 key-down Left", 3)]   // back in time
    public void A_malformed_line_is_an_error_naming_its_line(string text, int line)
    {
        Assert.False(InputScript.TryParse(text, out var script, out var error));
        Assert.StartsWith($"line {line}:", error);
        // The script is still an object after a failure, and it holds none of the good lines that
        // came before the bad one.
        Assert.Empty(script.Events);
    }

    [Fact]
    public void The_window_edges_are_inside_and_key_names_take_any_case()
    {
        Assert.True(InputScript.TryParse("0 pointer-down 0 0\n0 pointer-up 1280 720\n0 key-down lEfT", out var script, out var error), error);
        Assert.Equal(new Vector2(1280, 720), script.Events[1].Position);
        Assert.Equal(Key.Left, script.Events[2].Key);
    }

    [Theory]
    [InlineData(1_400_000, "\u001B[2J\u001B[31m")]  // a huge line that starts by clearing the terminal
    [InlineData(10, "\b\u0007\u202E")]               // a backspace, a bell, a right-to-left override
    public void An_error_quotes_at_most_80_characters_of_the_line_with_control_characters_escaped(int length, string prefix)
    {
        string line = "1 key-down " + prefix + new string('A', length);
        Assert.False(InputScript.TryParse(line, out _, out var error));
        Assert.StartsWith("line 1:", error);
        // U+202E is a format character, not a control character, so char.IsControl misses it and
        // it has to be named here.
        Assert.DoesNotContain(error, c => char.IsControl(c) || c == '\u202E');
        Assert.Matches(@"\\(u[0-9A-F]{4}|r)", error);   // written as escapes instead
        Assert.True(error.Length < 300, $"{error.Length} characters");
    }

    [Fact]
    public void A_folder_is_not_a_script()
    {
        Assert.False(InputScript.TryLoad(Path.GetTempPath(), out _, out var error));
        Assert.Contains("is a folder", error);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_the_file()
    {
        // The new Guid makes sure that no file of this name exists.
        var path = Path.Combine(Path.GetTempPath(), "dropwell-no-such-script-" + Guid.NewGuid() + ".txt");
        Assert.False(InputScript.TryLoad(path, out _, out var error));
        Assert.Contains(path, error);
    }
}
