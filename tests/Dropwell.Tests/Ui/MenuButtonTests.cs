/*
 * Drives the menus with simulated clicks and keys and checks which state GameSystem reaches. Most
 * tests bring up a screen with Show, which waits out the fade-in, then act through the UiDriver
 * helpers and wait for the next state. During a change the state is None, and input in that time
 * must be dropped. A UIButton's Alpha and the current state together decide whether its Picture
 * accepts clicks, so the waits before a click matter.
 */
using Dropwell.Engine.Input;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class MenuButtonTests
{
    [Theory]
    [InlineData(State.Title, "TitleButton", State.Menu)]
    [InlineData(State.Menu, "MenuArcade", State.Arcade)]
    [InlineData(State.Menu, "MenuMemory", State.Memory)]
    [InlineData(State.Menu, "MenuSettings", State.Settings)]
    [InlineData(State.Menu, "MenuStaff", State.Staff)]
    [InlineData(State.Menu, "MenuBack", State.Title)]
    [InlineData(State.Arcade, "ArcadeEasy", State.EasyLevel)]
    [InlineData(State.Arcade, "ArcadeHard", State.HardLevel)]
    [InlineData(State.Arcade, "ArcadeHighScores", State.ArcadeHighScores)]
    [InlineData(State.Arcade, "ArcadeBack", State.Menu)]
    [InlineData(State.ArcadeHighScores, "HighScoresBack", State.Arcade)]
    [InlineData(State.Memory, "MemoryFastest", State.MemoryFastestFinishes)]
    [InlineData(State.Memory, "MemoryBack", State.Menu)]
    [InlineData(State.MemoryFastestFinishes, "FastestBack", State.Memory)]
    [InlineData(State.Settings, "SettingsBack", State.Menu)]
    [InlineData(State.Staff, "StaffBack", State.Menu)]
    [InlineData(State.Ending, "EndingMenu", State.Menu)]
    [InlineData(State.MemoryWinning, "WinningMemory", State.Memory)]
    public void Clicking_a_button_leads_to_its_screen(State from, string button, State to)
    {
        // Unlocked stores both unlock keys; without them the Memory and Hard rows would click dead
        // buttons.
        var h = TestHost.Game().Unlocked();
        // The game starts on the title, so that row only waits for its button to fade in instead
        // of entering the state again.
        if (from != State.Title) h.Show(from); else h.Run(0.7f);
        h.Click(button);
        Assert.True(h.WaitFor(to), $"{button} should lead to {to}, state is {h.GS.state}");
        // Matched by prefix because return buttons log click_back and the others click.
        Assert.Contains(h.Log, l => l.StartsWith("Play: click"));
    }

    [Theory]
    [InlineData(State.Arcade, "ArcadeHard", "HardUnlocked")]
    [InlineData(State.Menu, "MenuMemory", "MemoryUnlocked")]
    public void A_button_to_a_locked_mode_is_dimmed_and_dead_until_unlocked(State screen, string name, string key)
    {
        var h = TestHost.Game();
        h.Show(screen);
        var pic = h.Obj(name).Get<Picture>()!;
        // 0.35 is the drawn alpha of a locked button once its screen has settled. It is separate
        // from the button's own Alpha, which the fade-out check below multiplies by 0.4.
        Assert.Equal(0.35f, pic.Color.A, 3);
        Assert.False(pic.AcceptsClicks);
        h.Click(name);
        h.Run(1f);
        Assert.Equal(screen, h.GS.state);

        // fading out of its screen the dimmed button uses 0.4
        h.GS.SetState(State.Title);
        h.Step();
        var b = h.Obj(name).Get<UIButton>()!;
        Assert.Equal(0.4f * b.Alpha, pic.Color.A, 3);

        h.WaitFor(State.Title);
        h.Prefs.SetInt(key, 0);   // any stored value unlocks
        // The screen is entered again after the key is stored, and the same Picture object must
        // then be bright and clickable.
        h.Show(screen);
        Assert.Equal(1f, pic.Color.A, 3);
        Assert.True(pic.AcceptsClicks);
    }

    [Fact]
    public void Buttons_stop_their_fade_at_one_while_pictures_step_past_it_and_both_fall_a_step_a_frame()
    {
        var h = TestHost.Game();
        h.Run(1.5f);   // the title has faded in
        var button = h.Obj("TitleButton").Get<UIButton>()!;
        var picture = h.Obj("IntroWave").Get<UIText>()!;
        // The change in alpha per frame: one frame's time divided by the length of the whole fade.
        float step = TestHost.Dt / h.GS.stateChangeTime;
        Assert.Equal(1f, button.Alpha);
        // BitIncrement(1f) is the smallest float above 1. InRange includes its ends, so this lower
        // bound rejects a picture that stopped at exactly 1.
        Assert.InRange(picture.Alpha, MathF.BitIncrement(1f), 1f + step);   // the labels' rule: the last step lands past 1
        float p0 = picture.Alpha;

        h.GS.SetState(State.Menu);
        h.Step();
        Assert.Equal(1f - step, button.Alpha, 5);
        Assert.Equal(p0 - step, picture.Alpha, 5);
        // Alpha is only one step below 1 here, so it is leaving the state that shuts off clicks,
        // not the 60 percent level.
        Assert.False(h.Obj("TitleButton").Get<Picture>()!.AcceptsClicks);
        h.Run(1f);
        // Alpha may end below zero, so only the drawn colour is held to exactly 0.
        Assert.True(button.Alpha <= 0f && picture.Alpha <= 0f);
        Assert.Equal(0f, h.Obj("TitleButton").Get<Picture>()!.Color.A, 5);
    }

    [Fact]
    public void A_button_takes_clicks_only_once_it_is_more_than_60_percent_visible()
    {
        var h = TestHost.Game();
        // EnterState instead of Show, so that the fade can be watched from its beginning.
        h.EnterState(State.Menu);
        var b = h.Obj("MenuArcade").Get<UIButton>()!;
        var pic = b.GameObject.Get<Picture>()!;
        // Checks each frame up to the level. The loop ends on the first frame above 0.6, and
        // clicks must be accepted on that same frame.
        while (b.Alpha <= 0.6f)
        {
            Assert.False(pic.AcceptsClicks);
            h.Step();
        }
        Assert.True(pic.AcceptsClicks);

        // a click in the middle of the fade (about 30 %) does nothing
        var h2 = TestHost.Game();
        h2.EnterState(State.Menu);
        h2.Run(0.15f);
        h2.Click("MenuArcade");
        h2.Run(1f);
        Assert.Equal(State.Menu, h2.GS.state);
    }

    [Fact]
    public void A_quick_second_click_starts_no_second_change()
    {
        // Easy sits where Arcade was: a double click on Arcade must not start the easy level
        var h = TestHost.Game();
        h.Show(State.Menu);
        h.Click("MenuArcade");
        // Click runs two frames, press and release, so the change has already begun when it
        // returns.
        Assert.Equal(State.None, h.GS.state);
        h.Step();
        Assert.False(h.Obj("MenuArcade").Get<Picture>()!.AcceptsClicks);
        h.Click("MenuArcade");
        h.Click("ArcadeEasy");
        Assert.True(h.WaitFor(State.Arcade));
        h.Run(1f);
        Assert.Equal(State.Arcade, h.GS.state);
        // Both later clicks would have logged a sound had they been heard; exact equality with one
        // match shows that only the first was.
        Assert.Single(h.Log, l => l == "Play: click");
    }

    /// <summary>
    /// A memoryLevel of 0 marks the arcade rows, where no level index is compared at the end.
    /// </summary>
    [Theory]
    [InlineData(State.HardLevel, 0)]
    [InlineData(State.EasyLevel, 0)]
    [InlineData(State.MemoryLevel, 5)]
    public void Retry_goes_back_into_the_last_level(State level, int memoryLevel)
    {
        var h = TestHost.Game().Unlocked();
        h.EnterState(level, memoryLevel);
        h.GS.PlayerDie();
        Assert.True(h.WaitFor(State.Ending));
        h.Run(0.7f);
        h.Click("EndingRetry");
        Assert.True(h.WaitFor(level));
        if (memoryLevel != 0) Assert.Equal(memoryLevel, h.GS.memoryLevelIndex);
    }

    [Fact]
    public void Retry_with_no_level_played_stays_put()
    {
        var h = TestHost.Game();
        h.Show(State.Ending);
        h.Click("EndingRetry");
        h.Run(1f);
        Assert.Equal(State.Ending, h.GS.state);
    }

    /// <summary>
    /// Each target matches that of the screen's own return button in the click table above. The
    /// exact click_back entry in the log shows the key went through such a button.
    /// </summary>
    [Theory]
    [InlineData(State.Menu, State.Title)]
    [InlineData(State.Arcade, State.Menu)]
    [InlineData(State.ArcadeHighScores, State.Arcade)]
    [InlineData(State.Memory, State.Menu)]
    [InlineData(State.MemoryFastestFinishes, State.Memory)]
    [InlineData(State.Settings, State.Menu)]
    [InlineData(State.Staff, State.Menu)]
    [InlineData(State.Ending, State.Menu)]
    [InlineData(State.MemoryWinning, State.Memory)]
    public void Escape_presses_the_return_button(State screen, State to)
    {
        var h = TestHost.Game().Unlocked();
        h.Show(screen);
        h.Press(Key.Escape);
        Assert.True(h.WaitFor(to));
        Assert.False(h.Scene.QuitRequested);
        Assert.Contains("Play: click_back", h.Log);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Home)]
    public void Escape_or_home_on_the_title_quits(Key key)
    {
        var h = TestHost.Game();
        // Shorter than the 0.7 s the click test waits, as the quit keys need no faded-in button.
        h.Run(0.2f);
        h.Press(key);
        Assert.True(h.Scene.QuitRequested);
        Assert.Equal(State.Title, h.GS.state);
    }

    [Fact]
    public void Escape_from_the_menu_goes_to_the_title_and_does_not_quit_on_the_way()
    {
        var h = TestHost.Game();
        h.Show(State.Menu);
        h.Press(Key.Escape);
        // Escape on the title quits, so a press kept until the change was over would end the game.
        h.Press(Key.Escape);   // during the change: dropped
        Assert.True(h.WaitFor(State.Title));
        Assert.False(h.Scene.QuitRequested);
    }
}
