/*
 * Checks that a key the player binds to an action is saved, works in a later run and does not
 * change what a recording plays. The first test drives whole headless runs from timed scripts and
 * reads the settings file and the log. The second works on snapshots directly: Controls.Map turns
 * keys into actions, FrameWriter stores the frame and FrameReader gives it back.
 */
using Dropwell.Desktop;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Input;
using Dropwell.Game.Shared;
using Dropwell.Tests.Records;

namespace Dropwell.Tests.Desktop;

/// <summary>The player's own controls through the whole game: bound by pressing, kept across a restart, and out of the recordings' way.</summary>
public class OwnControlsRunTests
{
    /// <summary>
    /// data names both the script file and the data folder. Calling this twice with the same name
    /// therefore acts as a restart that finds the saved settings, and a new name as a new player.
    /// </summary>
    static string Run(TempDir dir, string data, string script, params string[] args)
    {
        string input = dir.File(data + ".input.txt");
        File.WriteAllText(input, script);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run([.. args, "--headless", "--input", input, "--data-dir", dir.File(data)], o, e);
        Assert.True(code == 0, e.ToString());
        return File.ReadAllText(Path.Combine(dir.File(data), DataFolder.LogFileName));
    }

    /// <summary>
    /// Five presses of Down move through the screen to the rewind row, Enter starts the change and
    /// R is the key taken. Adding or moving a row above it changes how many presses are needed.
    /// </summary>
    const string BindRewindToR = """
        1.0 key-down Down
        1.05 key-up Down
        1.1 key-down Down
        1.15 key-up Down
        1.2 key-down Down
        1.25 key-up Down
        1.3 key-down Down
        1.35 key-up Down
        1.4 key-down Down
        1.45 key-up Down
        1.8 key-down Enter
        1.85 key-up Enter
        2.2 key-down R
        2.25 key-up R
        """;

    const string HoldRAfterRecharge = """
        4.0 key-down R
        4.4 key-up R
        """;

    [Fact]
    public void Rewind_bound_to_R_on_the_controls_screen_rewinds_after_a_restart_and_only_there()
    {
        using var dir = new TempDir();
        Run(dir, "player", BindRewindToR, "--state", "Controls", "--frames", "180", "--seed", "1");
        // The key is stored as its enum number, so renumbering Key would change what saved
        // settings mean.
        Assert.Contains("\"BindRewind\": " + (int)Key.R, File.ReadAllText(Path.Combine(dir.File("player"), GameSession.SettingsFileName)));

        string played = Run(dir, "player", HoldRAfterRecharge, "--state", "EasyLevel", "--frames", "300", "--seed", "11");
        // Same script, level and seed as the run before; the data folder alone differs, so the
        // rewind can be put down to the saved binding.
        string fresh = Run(dir, "fresh", HoldRAfterRecharge, "--state", "EasyLevel", "--frames", "300", "--seed", "11");
        Assert.Contains("Play: rewind", played);
        Assert.DoesNotContain("Play: rewind", fresh);
    }

    [Fact]
    public void A_recording_plays_the_actions_it_was_made_with_whatever_is_bound_when_it_plays()
    {
        var own = new Bindings();
        own.BindKey(InputAction.Rewind, Key.R, out _);
        var writer = new FrameWriter();
        var s = new InputSnapshot();
        s.SetKey(Key.R, true, true);
        // Map must run after the keys are set and before Write, because the writer stores the
        // actions found in the snapshot.
        Controls.Map(s, own);
        writer.Write(1f / 60f, s);
        s.BeginFrame();
        s.SetKey(Key.R, false, false);
        s.SetKey(Key.Space, true, true);
        Controls.Map(s, own);
        writer.Write(1f / 60f, s);
        byte[] bytes = writer.Bytes.ToArray();

        var read = new InputSnapshot();
        var reader = new FrameReader(bytes);
        Assert.True(reader.Next(read, out _));
        // The reader is given no bindings and R does nothing by default, so Rewind can come only
        // from the recorded action.
        Assert.True(read.GetAction(InputAction.Rewind) && read.GetActionDown(InputAction.Rewind));
        Assert.True(reader.Next(read, out _));
        Assert.True(read.GetAction(InputAction.Rewind) && read.GetActionDown(InputAction.Confirm));
        Assert.False(read.GetKey(Key.R));

        // a recording from before the actions were kept holds keys alone, played with the usual keys: R was nothing then
        var before = new FrameWriter();
        var k = new InputSnapshot();
        // Map is not called for these frames, so they hold keys without actions. With withActions
        // false the reader works the actions out from the usual keys: R gives none, Space gives
        // both Rewind and Confirm.
        k.SetKey(Key.R, true, true);
        before.Write(1f / 60f, k);
        k.SetKey(Key.R, false, false);
        k.SetKey(Key.Space, true, true);
        before.Write(1f / 60f, k);
        var old = new FrameReader(before.Bytes.ToArray(), withActions: false);
        Assert.True(old.Next(read, out _));
        Assert.True(read.GetKey(Key.R) && !read.GetAction(InputAction.Rewind));
        Assert.True(old.Next(read, out _));
        Assert.True(read.GetAction(InputAction.Rewind) && read.GetActionDown(InputAction.Confirm));
    }
}
