/*
 * Walks through the menus by key presses and checks the name of the focused button after each
 * return. OnMenu gives the usual start, and Go presses a key, waits for the state it should lead
 * to and lets the new screen run before the next press. The tests cover one and two screens of
 * depth, a way back through a lost boss attempt, and the cases where a screen starts afresh.
 */
using Dropwell.Engine.Input;
using Dropwell.Game.Ui.Pause;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

/// <summary>Coming back to a screen left by a key press, the focus is on the button that led away.</summary>
public sealed class FocusMemoryTests
{
    static string? FocusName(TestHost h) => h.Scene.Find<MenuFocus>()!.Focused?.GameObject.Name;

    static TestHost OnMenu()
    {
        var h = TestHost.Game().Unlocked();
        h.Show(State.Menu);
        h.Press(Key.Down);                          // shows the focus on Arcade
        return h;
    }

    static void Go(TestHost h, Key key, State to)
    {
        h.Press(key);
        Assert.True(h.WaitFor(to));
        h.Run(0.7f);
    }

    /// <summary>
    /// The keys come after OnMenu's own Down, which only shows the focus on MenuArcade. "Down"
    /// therefore ends on MenuMemory, "Down Down" on MenuSettings and a third on MenuStaff.
    /// </summary>
    [Theory]
    [InlineData("Down Down", State.Settings, "MenuSettings")]
    [InlineData("Down Down Down", State.Staff, "MenuStaff")]
    [InlineData("Down", State.Memory, "MenuMemory")]
    public void Back_from_a_screen_the_focus_is_on_the_button_that_led_there(string keys, State screen, string button)
    {
        var h = OnMenu();
        foreach (var k in keys.Split(' ')) h.Press(Enum.Parse<Key>(k));
        Assert.Equal(button, FocusName(h));
        Go(h, Key.Enter, screen);
        Go(h, Key.Escape, State.Menu);
        Assert.Equal(button, FocusName(h));
    }

    [Fact]
    public void Two_screens_deep_each_screen_keeps_its_own()
    {
        var h = OnMenu();
        Go(h, Key.Enter, State.Arcade);             // Arcade
        Assert.Equal("ArcadeEasy", FocusName(h));
        h.Press(Key.Down);
        h.Press(Key.Down);
        Assert.Equal("ArcadeHighScores", FocusName(h));
        Go(h, Key.Enter, State.ArcadeHighScores);
        Go(h, Key.Escape, State.Arcade);
        Assert.Equal("ArcadeHighScores", FocusName(h));
        // Leaving Arcade must not disturb what Menu kept: its button is still the one pressed at
        // the start.
        Go(h, Key.Escape, State.Menu);
        Assert.Equal("MenuArcade", FocusName(h));
    }

    [Fact]
    public void A_lost_boss_attempt_leads_back_to_its_level_button()
    {
        var h = TestHost.Game().Unlocked();
        for (int level = 1; level <= 3; level++) h.Prefs.SetFloat("MemoryLevelTotalDamage" + level, 100f);
        h.Show(State.Memory);
        // Three presses reach the third level because the first only shows the focus, as on the
        // menu, and the other two move it.
        h.Press(Key.Right);
        h.Press(Key.Right);
        h.Press(Key.Right);
        Assert.Equal("Level3", FocusName(h));
        h.Press(Key.Enter);
        Assert.True(h.WaitFor(State.MemoryLevel));
        // The attempt ends on the Ending screen, not on Memory, so Level3 has to be remembered
        // while Ending, Menu and Arcade come and go.
        h.GS.PlayerDie();
        Assert.True(h.WaitFor(State.Ending));
        h.Run(0.7f);
        Go(h, Key.Escape, State.Menu);
        Go(h, Key.Enter, State.Arcade);             // Menu had no memory: its first button
        Go(h, Key.Escape, State.Menu);
        // Coming from Arcade the focus is on MenuArcade, so one Down reaches MenuMemory.
        h.Press(Key.Down);
        Go(h, Key.Enter, State.Memory);
        Assert.Equal("Level3", FocusName(h));
    }

    [Fact]
    public void A_screen_left_by_its_back_button_and_the_pause_screen_start_from_their_first_button()
    {
        var h = OnMenu();
        h.Press(Key.Down);
        h.Press(Key.Down);
        Go(h, Key.Enter, State.Settings);
        Assert.Equal("SettingsMusicDown", FocusName(h));
        for (int i = 0; i < 7; i++) h.Press(Key.Down);
        Assert.Equal("SettingsBack", FocusName(h));
        // Settings is left by pressing its back button, not by Escape. Menu still remembers
        // MenuSettings, but Settings starts from SettingsMusicDown at the next visit, not from
        // SettingsBack.
        Go(h, Key.Enter, State.Menu);
        Assert.Equal("MenuSettings", FocusName(h));
        Go(h, Key.Enter, State.Settings);
        Assert.Equal("SettingsMusicDown", FocusName(h));

        // a run's pause: End run led away once, yet the next pause starts on Resume
        var g = TestHost.Game(3);
        g.EnterState(State.EasyLevel);
        g.Run(1f);
        g.Press(Key.Escape);
        g.Run(0.5f);
        g.Press(Key.Down);
        g.Press(Key.Down);
        Assert.Equal("PauseEndRun", FocusName(g));
        g.Press(Key.Enter);
        Assert.True(g.WaitFor(State.Ending));
        g.Run(0.7f);
        Go(g, Key.Enter, State.EasyLevel);          // Retry
        g.Run(1f);
        g.Press(Key.Escape);
        g.Run(0.5f);
        Assert.Equal("PauseResume", FocusName(g)); // keys are in use: the focus shows at once
    }
}
