using Dropwell.Engine.Drawing;
using Dropwell.Engine.Prefs;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Shared;

/// <summary>
/// The player's settings: music volume, effects volume, game speed, fullscreen, reduced flashing, large text, the best run's ghost, the player's own controls, and where the window was. Kept in a store of their own
/// (never the records'), saved on every change. A missing, mistyped or out-of-range value reads as
/// its default, so a damaged settings file starts the game with the defaults.
/// </summary>
public sealed class GameSettings
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string ReduceFlashingKey = "ReduceFlashing";
    public const string LargeTextKey = "LargeText";
    public const string GameSpeedKey = "GameSpeed";
    public const string GhostKey = "Ghost";
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth",
        WindowHeightKey = "WindowHeight", WindowMaximizedKey = "WindowMaximized";

    /// <summary>A stored window smaller or larger than this is not one a player left: the default is used.</summary>
    public const int MinWindow = 320, MaxWindow = 16384;

    /// <summary>Music sits a little under the effects so the kill sounds read clearly over the theme.</summary>
    public const float DefaultMusic = 0.8f;
    public const float DefaultEffects = 1f;
    public const bool DefaultFullscreen = false;
    /// <summary>Off: the game is drawn as designed until a player asks for the calmer picture.</summary>
    public const bool DefaultReduceFlashing = false;
    /// <summary>Off: the screens as designed, until a player asks for larger words.</summary>
    public const bool DefaultLargeText = false;
    /// <summary>On: a level's best run races beside the player from the first attempt after it.</summary>
    public const bool DefaultGhost = true;
    /// <summary>One press of a volume button.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Game speed in percent: full speed, and the slowest a player can choose; the steps between are <see cref="GameSpeedStep"/>.</summary>
    public const int FullSpeed = 100, SlowestSpeed = 50, GameSpeedStep = 10;

    readonly IPreferenceStore store;
    float music, effects;
    int gameSpeed;
    bool fullscreen, reduceFlashing, largeText, ghost;

    public GameSettings(IPreferenceStore store)
    {
        this.store = store;
        music = ReadVolume(MusicKey, DefaultMusic);
        effects = ReadVolume(EffectsKey, DefaultEffects);
        gameSpeed = ValidSpeed(store.GetInt(GameSpeedKey, FullSpeed));
        fullscreen = ReadSwitch(FullscreenKey, DefaultFullscreen);
        reduceFlashing = ReadSwitch(ReduceFlashingKey, DefaultReduceFlashing);
        largeText = ReadSwitch(LargeTextKey, DefaultLargeText);
        ghost = ReadSwitch(GhostKey, DefaultGhost);
        OwnControls.Load(store);
    }

    /// <summary>The player's own keys and pad buttons (read them here; change them through the methods below, which save).</summary>
    public Bindings OwnControls { get; } = new();

    /// <summary>Makes <paramref name="k"/> the player's own key for <paramref name="a"/> and saves; false for a key kept for something else.</summary>
    public bool BindKey(Engine.Input.InputAction a, Engine.Input.Key k, out Engine.Input.InputAction? from)
    {
        if (!OwnControls.BindKey(a, k, out from)) return false;
        SaveControls();
        return true;
    }

    /// <summary>Makes <paramref name="b"/> the player's own pad button for <paramref name="a"/> and saves; false for a button kept for something else.</summary>
    public bool BindPad(Engine.Input.InputAction a, Engine.Input.PadButton b, out Engine.Input.InputAction? from)
    {
        if (!OwnControls.BindPad(a, b, out from)) return false;
        SaveControls();
        return true;
    }

    /// <summary>"Reset controls": no key or button of the player's own, saved.</summary>
    public void ResetControls()
    {
        OwnControls.Reset();
        SaveControls();
    }

    void SaveControls()
    {
        OwnControls.Save(store);
        store.Save();
    }

    /// <summary>Stores a switch as 1 or 0; written only when it changes (or was never stored).</summary>
    void SetSwitch(ref bool field, bool value, string key)
    {
        if (value == field && store.HasKey(key)) return;
        field = value;
        store.SetInt(key, value ? 1 : 0);
        store.Save();
    }

    /// <summary>A switch is stored as 1 or 0; anything else reads as its default.</summary>
    bool ReadSwitch(string key, bool fallback)
    {
        int v = store.GetInt(key, -1);
        return v == 0 || v == 1 ? v == 1 : fallback;
    }

    float ReadVolume(string key, float fallback)
    {
        float v = store.GetFloat(key, float.NaN);
        return v >= 0f && v <= 1f ? v : fallback;
    }

    public float MusicVolume
    {
        get => music;
        set { music = Volume(value); store.SetFloat(MusicKey, music); store.Save(); }
    }

    public float EffectsVolume
    {
        get => effects;
        set { effects = Volume(value); store.SetFloat(EffectsKey, effects); store.Save(); }
    }

    /// <summary>
    /// "Game speed", in percent (100, 90, … 50): how fast a run plays against real time. Only runs are
    /// slowed, never the menus or the music; a run's records still count its own (game) time.
    /// </summary>
    public int GameSpeed
    {
        get => gameSpeed;
        set
        {
            int v = Math.Clamp(value, SlowestSpeed, FullSpeed) / GameSpeedStep * GameSpeedStep;
            if (v == gameSpeed && store.HasKey(GameSpeedKey)) return;
            gameSpeed = v;
            store.SetInt(GameSpeedKey, v);
            store.Save();
        }
    }

    /// <summary>A speed a player can choose (50 to 100 in tens); anything else is full speed.</summary>
    public static int ValidSpeed(int percent) =>
        percent >= SlowestSpeed && percent <= FullSpeed && percent % GameSpeedStep == 0 ? percent : FullSpeed;

    public bool Fullscreen
    {
        get => fullscreen;
        set => SetSwitch(ref fullscreen, value, FullscreenKey);
    }

    /// <summary>
    /// "Reduce flashing": large colour changes fade in, the grid's effects are fainter, and no part of the
    /// screen swings in brightness more than three times a second. Drawn only: play is the same.
    /// </summary>
    public bool ReduceFlashing
    {
        get => reduceFlashing;
        set => SetSwitch(ref reduceFlashing, value, ReduceFlashingKey);
    }

    /// <summary>
    /// "Large text": every word of the screens and of play 1.4 times its size, the screens laid out
    /// again around them. Drawn only: play is the same.
    /// </summary>
    public bool LargeText
    {
        get => largeText;
        set => SetSwitch(ref largeText, value, LargeTextKey);
    }

    /// <summary>
    /// "Ghost": the run that set a level's best plays beside the player as a faint drop. Drawn only:
    /// play is the same.
    /// </summary>
    public bool Ghost
    {
        get => ghost;
        set => SetSwitch(ref ghost, value, GhostKey);
    }

    /// <summary>The window as the player left it: position and size of the restored (not maximised) window, and whether it was maximised.</summary>
    public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Maximized);

    /// <summary>The window as it was last left, or null when none is stored (or what is stored is not a usable window).</summary>
    public WindowPlace? Window
    {
        get
        {
            if (!store.HasKey(WindowWidthKey) || !store.HasKey(WindowHeightKey)) return null;
            int w = store.GetInt(WindowWidthKey, 0), h = store.GetInt(WindowHeightKey, 0);
            if (w < MinWindow || h < MinWindow || w > MaxWindow || h > MaxWindow) return null;
            int x = store.GetInt(WindowXKey, int.MinValue), y = store.GetInt(WindowYKey, int.MinValue);
            bool placed = x > -MaxWindow && x < MaxWindow && y > -MaxWindow && y < MaxWindow;
            return new WindowPlace(placed ? x : int.MinValue, placed ? y : int.MinValue, w, h, store.GetInt(WindowMaximizedKey, 0) == 1);
        }
    }

    /// <summary>Remembers the window; written only when something changed.</summary>
    public void SaveWindow(WindowPlace p)
    {
        if (p.Width < MinWindow || p.Height < MinWindow || p.Width > MaxWindow || p.Height > MaxWindow) return;
        if (Window == p) return;
        store.SetInt(WindowXKey, p.X);
        store.SetInt(WindowYKey, p.Y);
        store.SetInt(WindowWidthKey, p.Width);
        store.SetInt(WindowHeightKey, p.Height);
        store.SetInt(WindowMaximizedKey, p.Maximized ? 1 : 0);
        store.Save();
    }

    /// <summary>Clamped to 0..1 and kept on the tenths the buttons step through (no drift from repeated steps).</summary>
    static float Volume(float v)
    {
        if (!(v >= 0f)) return 0f;
        if (v > 1f) return 1f;
        return MathF.Round(v * 10f) / 10f;
    }

    /// <summary>
    /// Puts the settings into effect: the mix, and the window if the host offers its display mode.
    /// A stored "on" makes the window fullscreen; a window that was started fullscreen (the host's
    /// command line) stays so for this run, without changing what is stored.
    /// </summary>
    public void ApplyTo(Scene scene)
    {
        scene.Mix.Music = music;
        scene.Mix.Effects = effects;
        var display = scene.GetService<IDisplaySettings>();
        if (display != null && fullscreen && !display.Fullscreen) display.Fullscreen = true;
    }
}
