/*
 * Checks that the player's settings are stored, read back and applied to the running game. The
 * tests share one pattern: values go into a MemoryPreferenceStore, and a second GameSettings built
 * over the same store shows what the next run of the game would read. Where the game itself runs
 * with stored settings, they and a fake display are given to the scene as services before the
 * first frame, and the mix, the display and the labels are read after stepping. Nothing passes
 * from one test to another, since each builds its own objects.
 */
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Prefs;
using Dropwell.Game.Ui;
using Dropwell.Tests.Support;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Settings;
using static Dropwell.Game.Flow.GameSystem;

namespace Dropwell.Tests.Ui;

public class SettingsTests
{
    /// <summary>
    /// Holds a plain flag, so a test can read what the game set, choose how the window started, or
    /// flip it as the host would.
    /// </summary>
    sealed class FakeDisplay : IDisplaySettings
    {
        public bool Fullscreen { get; set; }
    }

    [Fact]
    public void Settings_survive_a_round_trip_through_their_store()
    {
        var store = new MemoryPreferenceStore();
        // Each of these reads goes through a new GameSettings over the still empty store, so they
        // show the values of a first run.
        Assert.False(new GameSettings(store).ReduceFlashing);
        Assert.False(new GameSettings(store).LargeText);
        Assert.True(new GameSettings(store).Ghost);
        // No save is called here: the setters alone must reach the store, and b below sees only
        // what they wrote.
        var a = new GameSettings(store) { MusicVolume = 0.3f, EffectsVolume = 0.55f, Fullscreen = true, ReduceFlashing = true, LargeText = true, Ghost = false };
        // A lower bound, so the exact number of writes behind six setters is left open.
        Assert.True(store.SaveCount >= 4);
        var b = new GameSettings(store);
        Assert.Equal(0.3f, b.MusicVolume);
        Assert.Equal(0.6f, b.EffectsVolume);   // kept on the tenths the buttons step through
        Assert.True(b.Fullscreen);
        Assert.True(b.ReduceFlashing);
        Assert.True(b.LargeText);
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(1, store.GetInt(GameSettings.ReduceFlashingKey, -1));
        Assert.Equal(1, store.GetInt(GameSettings.LargeTextKey, -1));
        Assert.False(b.Ghost);
        Assert.Equal(0, store.GetInt(GameSettings.GhostKey, -1));
    }

    /// <summary>
    /// A place is kept or refused as a whole: -300 and 2000 pass as a position, while a width of
    /// 100 or a height of 99999 alone brings the window back as null.
    /// </summary>
    [Theory]
    // x, y, width, height, maximised → what the next run restores
    [InlineData(100, 80, 900, 600, false, true)]
    [InlineData(-300, 2000, 1920, 1080, true, true)]
    [InlineData(0, 0, 100, 600, false, false)]       // too small to be a window a player left
    [InlineData(0, 0, 900, 99999, false, false)]     // too large
    public void The_window_is_remembered_once_and_a_broken_one_is_forgotten(int x, int y, int w, int h, bool max, bool kept)
    {
        var store = new MemoryPreferenceStore();
        var a = new GameSettings(store);
        Assert.Null(a.Window);
        var place = new GameSettings.WindowPlace(x, y, w, h, max);
        a.SaveWindow(place);
        // Counted after the first save, so that the second save of an equal place must add
        // nothing.
        int saves = store.SaveCount;
        a.SaveWindow(place);
        Assert.Equal(saves, store.SaveCount);           // nothing changed, nothing written
        var b = new GameSettings(store);
        // The place is rebuilt from the store, so it is compared by value. Only the outcome is
        // fixed here, not whether a broken size is refused on saving or on reading.
        Assert.Equal(kept ? place : null, b.Window);
        Assert.Equal(0.8f, b.MusicVolume);              // the other settings are left as they were
    }

    /// <summary>
    /// Three kinds of damage: floats that are not finite with switches beyond 0 and 1; volumes out
    /// of range with switches stored as floats; volumes stored as ints with switches at -1. In the
    /// second set the ghost gets 0 and the others 1, because the ghost is on by default: a reader
    /// that took the float as a switch would turn it off and be caught.
    /// </summary>
    public static TheoryData<Action<MemoryPreferenceStore>> Corruptions => new()
    {
        s => { s.SetFloat(GameSettings.MusicKey, float.NaN); s.SetFloat(GameSettings.EffectsKey, float.PositiveInfinity); s.SetInt(GameSettings.FullscreenKey, 7); s.SetInt(GameSettings.ReduceFlashingKey, 2); s.SetInt(GameSettings.LargeTextKey, 2); s.SetInt(GameSettings.GhostKey, 2); },
        s => { s.SetFloat(GameSettings.MusicKey, -0.5f); s.SetFloat(GameSettings.EffectsKey, 40f); s.SetFloat(GameSettings.FullscreenKey, 1f); s.SetFloat(GameSettings.ReduceFlashingKey, 1f); s.SetFloat(GameSettings.LargeTextKey, 1f); s.SetFloat(GameSettings.GhostKey, 0f); },
        s => { s.SetInt(GameSettings.MusicKey, 1); s.SetInt(GameSettings.EffectsKey, 0); s.SetInt(GameSettings.FullscreenKey, -1); s.SetInt(GameSettings.ReduceFlashingKey, -1); s.SetInt(GameSettings.LargeTextKey, -1); s.SetInt(GameSettings.GhostKey, -1); },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_damaged_store_starts_with_the_defaults(Action<MemoryPreferenceStore> damage)
    {
        var store = new MemoryPreferenceStore();
        // The damage goes in before the settings are built and straight through the store, so it
        // meets the reading code and not the setters.
        damage(store);
        var s = new GameSettings(store);
        Assert.Equal(GameSettings.DefaultMusic, s.MusicVolume);
        Assert.Equal(GameSettings.DefaultEffects, s.EffectsVolume);
        Assert.Equal(GameSettings.DefaultFullscreen, s.Fullscreen);
        Assert.Equal(GameSettings.DefaultReduceFlashing, s.ReduceFlashing);
        Assert.Equal(GameSettings.DefaultLargeText, s.LargeText);
        Assert.Equal(GameSettings.DefaultGhost, s.Ghost);
    }

    [Fact]
    public void Stored_settings_take_effect_when_the_game_starts()
    {
        var store = new MemoryPreferenceStore();
        // Built only for its setters, which fill the store; the game gets another instance that
        // has to read the values back.
        new GameSettings(store) { MusicVolume = 0.2f, EffectsVolume = 0.4f, Fullscreen = true };
        var h = TestHost.Game();
        var display = new FakeDisplay();
        h.Scene.SetService(new GameSettings(store));
        h.Scene.SetService<IDisplaySettings>(display);
        // One frame must be enough to carry the stored values to the mix and the display.
        h.Step();
        Assert.Equal(0.2f, h.Scene.Mix.Music);
        Assert.Equal(0.4f, h.Scene.Mix.Effects);
        Assert.True(display.Fullscreen);
    }

    /// <summary>
    /// The expected start is stored or started. The third row is the telling one: the display is
    /// already fullscreen while the store says no, so the window must stay as it is and the store
    /// must still say no.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]   // started fullscreen from the command line
    [InlineData(true, true, true)]
    public void The_window_starts_fullscreen_if_stored_or_asked_and_the_start_stores_nothing(bool stored, bool started, bool expected)
    {
        var store = new MemoryPreferenceStore();
        new GameSettings(store) { Fullscreen = stored };
        var h = TestHost.Game();
        var display = new FakeDisplay { Fullscreen = started };
        h.Scene.SetService(new GameSettings(store));
        h.Scene.SetService<IDisplaySettings>(display);
        // Several frames pass, so a start wrongly taken for a toggle by the host would have time
        // to be stored.
        h.Run(0.2f);
        Assert.Equal(expected, display.Fullscreen);
        Assert.Equal(stored, new GameSettings(store).Fullscreen);
    }

    [Fact]
    public void The_settings_screen_changes_take_effect_at_once_and_stay_out_of_the_records()
    {
        var store = new MemoryPreferenceStore();
        var h = TestHost.Game();
        var display = new FakeDisplay();
        h.Scene.SetService(new GameSettings(store));
        h.Scene.SetService<IDisplaySettings>(display);
        h.Show(State.Settings);
        Assert.Equal("80%", h.Obj("SettingsMusicValue").Get<Label>()!.Text);

        h.Click("SettingsMusicDown");
        h.Click("SettingsMusicDown");
        // Two presses take two tenths from the default 0.8. Compared to four decimals, because
        // steps of a tenth are not exact in a float.
        Assert.Equal(0.6f, h.Scene.Mix.Music, 4);
        for (int i = 0; i < 3; i++) h.Click("SettingsEffectsUp");
        Assert.Equal(1f, h.Scene.Mix.Effects);          // already at the top
        h.Click("SettingsFullscreen");
        Assert.True(display.Fullscreen);
        // The mix and the display are read straight after the clicks, but the labels get one more
        // frame to take up the new values.
        h.Step();
        Assert.Equal("60%", h.Obj("SettingsMusicValue").Get<Label>()!.Text);
        Assert.Equal("on", h.Obj("SettingsFullscreenValue").Get<Label>()!.Text);
        Assert.Equal("off", h.Obj("SettingsReduceFlashingValue").Get<Label>()!.Text);
        h.Click("SettingsReduceFlashing");
        h.Step();
        Assert.Equal("on", h.Obj("SettingsReduceFlashingValue").Get<Label>()!.Text);
        Assert.True(h.Scene.Find<Dropwell.Game.Background.BackgroundSystem>()!.ReduceFlashing);

        var reread = new GameSettings(store);
        Assert.Equal(0.6f, reread.MusicVolume, 4);
        Assert.True(reread.Fullscreen);
        Assert.True(reread.ReduceFlashing);
        // The host's Prefs hold the scores and unlocks; the settings have their own store, and
        // none of these keys may turn up among the records.
        Assert.False(h.Prefs.HasKey(GameSettings.MusicKey));
        Assert.False(h.Prefs.HasKey(GameSettings.FullscreenKey));
        Assert.False(h.Prefs.HasKey(GameSettings.ReduceFlashingKey));

        // the host's own toggle (F11) is remembered too
        display.Fullscreen = false;
        // The display changed without any button being pressed, and the game has a single frame to
        // notice it and write it down.
        h.Step();
        Assert.False(new GameSettings(store).Fullscreen);
    }

    [Fact]
    public void Large_text_takes_effect_in_the_frame_of_its_press_on_every_screen_and_lays_the_settings_out_again()
    {
        var store = new MemoryPreferenceStore();
        var h = TestHost.Game();
        h.Scene.SetService(new GameSettings(store));
        h.Show(State.Settings);
        // The components are fetched once and kept, so the new sizes must arrive on these same
        // objects, including those of the menu, which is not the screen shown.
        var caption = h.Obj("SettingsLargeTextCaptionText").Get<Label>()!;
        var heading = h.Obj("MenuHeadingText").Get<Label>()!;        // a word of another screen
        var box = h.Obj("MenuArcade").Get<Sprite>()!;
        var toggle = h.Obj("SettingsLargeText");
        float size = caption.Size, headingSize = heading.Size;
        var at = toggle.Position;
        var boxSize = box.Size;

        h.ClickAt(h.Obj("SettingsLargeText").Get<Dropwell.Engine.Widgets.Picture>()!.Bounds().Centre);
        Assert.True(new GameSettings(store).LargeText);
        Assert.Equal(1, store.GetInt(GameSettings.LargeTextKey, -1));
        Assert.Equal(size * UiTuning.LargeTextScale, caption.Size, 4);
        Assert.Equal(headingSize * UiTuning.LargeTextScale, heading.Size, 4);
        // A box takes a large size of its own and is not multiplied by the text scale.
        Assert.Equal(UiTuning.ButtonBox.Large, box.Size);
        Assert.NotEqual(at, toggle.Position);
        h.Step();
        Assert.Equal("on", h.Obj("SettingsLargeTextValue").Get<Label>()!.Text);

        // and back: every word and place as it was
        h.Click("SettingsLargeText");
        // Compared without a tolerance, unlike the enlarged sizes: a size won back by dividing by
        // the scale could be off by a rounding error.
        Assert.Equal(size, caption.Size);
        Assert.Equal(headingSize, heading.Size);
        Assert.Equal(boxSize, box.Size);
        Assert.Equal(at, toggle.Position);
    }

    [Fact]
    public void The_ghost_switch_flips_and_is_stored_as_0_or_1()
    {
        var store = new MemoryPreferenceStore();
        var h = TestHost.Game();
        h.Scene.SetService(new GameSettings(store));
        h.Show(State.Settings);
        var value = h.Obj("SettingsGhostValue").Get<Label>()!;
        Assert.Equal("on", value.Text);
        // The order matters: the switch starts on, so the first click must store 0 and the second
        // 1.
        foreach (var (stored, shown) in new[] { (0, "off"), (1, "on") })
        {
            h.Click("SettingsGhost");
            h.Step();
            Assert.Equal(stored, store.GetInt(GameSettings.GhostKey, -1));
            Assert.Equal(shown, value.Text);
        }
    }

    [Fact]
    public void Settings_buttons_do_nothing_off_their_screen()
    {
        var h = TestHost.Game();
        h.Show(State.Menu);
        // OnClick is called directly, past the pointer and its hit test, so the button itself has
        // to refuse while the menu is the state.
        h.Obj("SettingsMusicDown").Get<UISettingButton>()!.OnClick();
        Assert.Equal(GameSettings.DefaultMusic, h.Scene.Mix.Music);
    }
}
