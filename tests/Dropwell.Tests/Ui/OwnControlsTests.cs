/*
 * Covers the player's own controls at three levels. Bindings holds one key and one pad button for
 * each action and settles conflicts, GameSettings loads and saves them through a preference store,
 * and Controls.Map turns the held keys and buttons of an InputSnapshot into actions. Own controls
 * are added to the usual ones and never replace them, which is why keys with a fixed use are
 * refused.
 */
using Dropwell.Engine.Input;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Ui;

/// <summary>The player's own keys and buttons: how they are stored, taken from another action, refused, and mapped.</summary>
public class OwnControlsTests
{
    [Fact]
    public void Own_controls_come_back_from_the_store_and_a_reset_leaves_no_entry()
    {
        // Both settings objects below share this store, so the second can only know what the first
        // has written.
        var store = new MemoryPreferenceStore();
        var s = new GameSettings(store);
        // Binding saves at once: the entry is there on the next line without any call to save.
        // Keys go under "Bind" and the action's name, pad buttons under "Pad" and the name.
        Assert.True(s.BindKey(InputAction.Rewind, Key.R, out _));
        Assert.True(s.BindPad(InputAction.Pause, PadButton.Y, out _));
        Assert.Equal((int)Key.R, store.GetInt("BindRewind"));
        Assert.Equal((int)PadButton.Y, store.GetInt("PadPause"));

        var again = new GameSettings(store).OwnControls;
        Assert.Equal(Key.R, again.KeyOf(InputAction.Rewind));
        Assert.Equal(PadButton.Y, again.PadOf(InputAction.Pause));
        // Key and pad are kept apart, so binding one leaves the other unset for the same action.
        // Unset is Key.None for a key but null for a pad button.
        Assert.Equal(Key.None, again.KeyOf(InputAction.Pause));
        Assert.Null(again.PadOf(InputAction.Rewind));

        s.ResetControls();
        Assert.True(s.OwnControls.IsDefault);
        // The entries are removed and not overwritten with a default, so a later load finds
        // nothing to read.
        Assert.False(store.HasKey("BindRewind") || store.HasKey("PadPause"));
        Assert.True(new GameSettings(store).OwnControls.IsDefault);
    }

    [Fact]
    public void A_key_or_button_bound_to_another_action_moves_there_and_the_first_loses_it()
    {
        var b = new Bindings();
        b.BindKey(InputAction.Confirm, Key.R, out _);
        b.BindKey(InputAction.Back, Key.Q, out _);
        // One key serves one own action at most. The out value names the action that lost it, here
        // Confirm, and Back keeps Q because only the clash is touched.
        Assert.True(b.BindKey(InputAction.Rewind, Key.R, out var from));
        Assert.Equal(InputAction.Confirm, from);
        Assert.Equal((Key.None, Key.R, Key.Q), (b.KeyOf(InputAction.Confirm), b.KeyOf(InputAction.Rewind), b.KeyOf(InputAction.Back)));
        // binding the action's own key again takes it from nobody
        Assert.True(b.BindKey(InputAction.Rewind, Key.R, out from));
        Assert.Null(from);

        b.BindPad(InputAction.Up, PadButton.X, out _);
        // Pad buttons follow the same rule, but the loser goes back to null.
        Assert.True(b.BindPad(InputAction.Rewind, PadButton.X, out from));
        Assert.Equal(InputAction.Up, from);
        Assert.Null(b.PadOf(InputAction.Up));
        Assert.Equal(PadButton.X, b.PadOf(InputAction.Rewind));
    }

    [Theory]
    [InlineData(Key.Space)]     // rewind and confirm
    [InlineData(Key.W)]         // up
    [InlineData(Key.Escape)]    // pause and back, and it cancels a binding
    [InlineData(Key.Enter)]
    [InlineData(Key.Home)]      // quits from the title
    [InlineData(Key.F11)]       // fullscreen
    [InlineData(Key.LeftAlt)]   // Alt+Enter
    [InlineData(Key.None)]
    public void A_key_that_always_works_or_is_kept_is_never_a_players_own(Key k)
    {
        var b = new Bindings();
        // A good binding is made first, so that the refusal can be seen to leave it alone rather
        // than clear it.
        b.BindKey(InputAction.Pause, Key.Q, out _);
        Assert.False(b.BindKey(InputAction.Pause, k, out _));
        Assert.Equal(Key.Q, b.KeyOf(InputAction.Pause));
        // KeptFor has an answer for exactly these refused keys, Key.None among them, so a refusal
        // can be explained.
        Assert.NotNull(Controls.KeptFor(k));
    }

    [Fact]
    public void Each_bad_stored_entry_falls_back_for_its_own_action_alone()
    {
        // Entries are judged one by one in the order of InputAction, and the first good claim
        // wins: Up comes before Rewind and keeps I, Rewind comes before Back and keeps X. A bad
        // entry leaves its action unset and does not spoil those after it.
        var store = new MemoryPreferenceStore();
        store.SetInt("BindUp", (int)Key.I);              // good
        store.SetInt("BindDown", 999);                   // no such key
        store.SetInt("BindLeft", -3);                    // no such key
        store.SetInt("BindRight", (int)Key.Space);       // kept for rewind and confirm
        store.SetInt("BindRewind", (int)Key.I);          // up has it already
        store.SetInt("BindPause", (int)Key.Q);           // good
        store.SetFloat("BindConfirm", 3.5f);             // not an integer: not stored as one
        store.SetInt("PadUp", InputSnapshot.PadButtonCount);   // no such button
        store.SetInt("PadRewind", (int)PadButton.X);     // good
        store.SetInt("PadPause", (int)PadButton.Start);  // kept for pause
        store.SetInt("PadBack", (int)PadButton.X);       // rewind has it already
        store.SetInt("PadConfirm", (int)PadButton.RightTrigger);   // good

        var b = new GameSettings(store).OwnControls;
        Assert.Equal(
            new[] { Key.I, Key.None, Key.None, Key.None, Key.None, Key.Q, Key.None, Key.None },
            Enum.GetValues<InputAction>().Select(b.KeyOf));
        // The same order for the pad: X stands fifth for Rewind and RightTrigger seventh for
        // Confirm, while Up, Pause and Back lose their bad entries.
        Assert.Equal(
            new PadButton?[] { null, null, null, null, PadButton.X, null, PadButton.RightTrigger, null },
            Enum.GetValues<InputAction>().Select(b.PadOf));
    }

    /// <summary>
    /// Sets the keys as held and newly pressed, then maps them; Map has to come last because it
    /// reads the keys to work out the actions. With null for own, only the usual controls count.
    /// </summary>
    static InputSnapshot Mapped(Bindings? own, params Key[] held)
    {
        var s = new InputSnapshot();
        foreach (var k in held) s.SetKey(k, true, true);
        Controls.Map(s, own);
        return s;
    }

    [Fact]
    public void A_players_own_key_works_for_its_action_alone_and_the_usual_keys_go_on_working()
    {
        var own = new Bindings();
        own.BindKey(InputAction.Rewind, Key.R, out _);
        own.BindPad(InputAction.Rewind, PadButton.X, out _);

        var r = Mapped(own, Key.R);
        Assert.True(r.GetAction(InputAction.Rewind) && r.GetActionDown(InputAction.Rewind));
        // Space stands for both rewind and confirm, but an own key brings only the action it was
        // bound to.
        Assert.False(r.GetActionDown(InputAction.Confirm));
        // R has no use of its own, so the result above comes from the binding alone.
        Assert.False(Mapped(null, Key.R).GetAction(InputAction.Rewind));

        // Rewind now has R as well, yet Space still does both of its jobs.
        var space = Mapped(own, Key.Space);
        Assert.True(space.GetAction(InputAction.Rewind) && space.GetActionDown(InputAction.Confirm));

        var pad = new InputSnapshot();
        // Held but not newly pressed, so the action is on without its Down flag.
        pad.SetPad(PadButton.X, true, false);
        Controls.Map(pad, own);
        Assert.True(pad.GetAction(InputAction.Rewind));
        Assert.False(pad.GetActionDown(InputAction.Rewind));   // held since an earlier frame

        // Alt+Enter is fullscreen, not a press; Escape pauses and goes back
        Assert.False(Mapped(own, Key.LeftAlt, Key.Enter).GetActionDown(InputAction.Confirm));
        var esc = Mapped(own, Key.Escape);
        Assert.True(esc.GetActionDown(InputAction.Pause) && esc.GetActionDown(InputAction.Back));
    }
}
