using Dropwell.Desktop.Input;
using Dropwell.Desktop.Rendering;
using Dropwell.Desktop.Replays;
using Dropwell.Engine.Drawing;
using Dropwell.Game.Ui;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Dropwell.Game.Shared;
using XnaGame = Microsoft.Xna.Framework.Game;
using PadButton = Dropwell.Engine.Input.PadButton;
using PadState = Dropwell.Engine.Input.PadState;

namespace Dropwell.Desktop;

/// <summary>
/// The game in a window: one frame of the scene per displayed frame (vsync), the shapes drawn as
/// vertex-coloured triangles through one <see cref="BasicEffect"/>, text as quads from the glyph
/// atlas's texture through another. The window is resizable and the
/// view keeps the whole field visible at any size; F11 and Alt+Enter toggle a borderless
/// fullscreen. Escape is the game's key: the window closes when the game quits, or when it is closed.
/// </summary>
public sealed class GameWindowHost : XnaGame, IDisplaySettings
{
    readonly GameSession session;
    readonly GraphicsDeviceManager graphics;
    readonly GeometryBuilder builder = new();
    readonly SceneRenderer sceneRenderer;
    BasicEffect? effect, textEffect;
    Texture2D? atlasTexture;

    /// <summary>
    /// Non-premultiplied colours blended over what is there; the surface's own alpha builds up to 1
    /// instead of being blended like a colour, so a screenshot stays opaque under soft edges.
    /// </summary>
    static readonly BlendState Blend = new()
    {
        Name = "Dropwell.NonPremultipliedOpaque",
        ColorSourceBlend = Microsoft.Xna.Framework.Graphics.Blend.SourceAlpha,
        ColorDestinationBlend = Microsoft.Xna.Framework.Graphics.Blend.InverseSourceAlpha,
        AlphaSourceBlend = Microsoft.Xna.Framework.Graphics.Blend.One,
        AlphaDestinationBlend = Microsoft.Xna.Framework.Graphics.Blend.InverseSourceAlpha,
    };
    ISoundOutput? sound;
    // the real devices (a scripted run reads none), the --screenshot picture and the closing line's measurements
    readonly WindowDevices devices = new();
    readonly ScreenshotSaver screenshot = new();
    readonly DrawStats stats = new();
    bool wantFullscreen;
    bool lastToggleKey;
    int windowedWidth = 1280, windowedHeight = 720;
    bool resizing;
    // the window as the player left it last time, restored and remembered again at exit; scripted
    // and screenshot runs keep the default window so their pictures are the same everywhere
    readonly GameSettings? settings;
    readonly GameSettings.WindowPlace? storedWindow;
    Point restoredPosition;
    bool remembersWindow;
    // a recorded run being watched (the session's own with --replay, or one asked for from the
    // record screens, in a session of its own while the game waits), and the keys that stop it and
    // change its speed, read from the keyboard and the pad themselves: the run plays its recorded input only
    ReplayViewer? viewer;
    bool lastStopKey, lastSpeedKey;
    public const Keys StopKey = Keys.Escape, SpeedKey = Keys.Tab;
    // on a pad, B (or Back) stops watching, as it goes back everywhere else, and Y changes the speed
    const PadButton PadStop = PadButton.B, PadStopToo = PadButton.Back, PadSpeed = PadButton.Y;

    static bool StopHeld(KeyboardState kb, in PadState pad) => kb.IsKeyDown(StopKey) || pad.IsDown(PadStop) || pad.IsDown(PadStopToo);
    static bool SpeedHeld(KeyboardState kb, in PadState pad) => kb.IsKeyDown(SpeedKey) || pad.IsDown(PadSpeed);

    /// <summary>Set once the window and its graphics device are up: failures before it mean no window could be opened.</summary>
    public bool WindowOpened { get; private set; }
    /// <summary>Where the screenshot went, once saved.</summary>
    public string? ScreenshotSaved => screenshot.Saved;
    /// <summary>1 when the screenshot could not be saved, else 0.</summary>
    public int ExitCode => screenshot.Failed ? 1 : 0;

    public GameWindowHost(GameSession session)
    {
        this.session = session;
        sceneRenderer = new SceneRenderer(builder);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false, // borderless fullscreen at the desktop's resolution
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Dropwell";
        wantFullscreen = session.Options.Fullscreen;
        if (session.Replay != null) viewer = new ReplayViewer(session);
        remembersWindow = session.Options.Frames == null && session.Options.InputFile == null;
        settings = session.Scene.GetService<GameSettings>();
        storedWindow = remembersWindow ? settings?.Window : null;
        // no larger than the screen it opens on, and on a screen at all
        if (storedWindow is { } stored) storedWindow = WindowPlacement.Fit(stored, WindowPlacement.DisplaysOrDesktop(Window.Handle, out int on), on);
        if (storedWindow is { } w)
        {
            graphics.PreferredBackBufferWidth = windowedWidth = w.Width;
            graphics.PreferredBackBufferHeight = windowedHeight = w.Height;
        }
    }

    public bool Fullscreen
    {
        get => wantFullscreen;
        set => wantFullscreen = value; // applied between frames, never inside the scene's step
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (!Icon.WindowIcon.TrySet(Window.Handle, out var noIcon)) Console.WriteLine("Window icon: the library's (" + noIcon + ")");
        Window.ClientSizeChanged += OnClientSizeChanged;
        builder.Flush = DrawBatch;
        builder.FlushQuads = DrawQuads;
        sceneRenderer.Atlas.Upload = UploadGlyph;
        session.Scene.SetService<IDisplaySettings>(session.Replay == null ? this : new WatchedDisplay { Fullscreen = wantFullscreen });
        if (session.Replays != null) session.Replays.Play = StartWatching;
        RestoreWindow();
        ApplyDisplayMode();
        // a scripted run reads no device at all
        if (session.Script == null) devices.WatchFingers();
    }

    void RestoreWindow()
    {
        restoredPosition = Window.Position;
        if (storedWindow is not { } w) return;
        // placed on a screen there is now (WindowPlacement), or left where the system puts it
        bool onScreen = w.X != int.MinValue;
        if (onScreen) Window.Position = restoredPosition = new Point(w.X, w.Y);
        if (w.Maximized) WindowState.MaximizeWindow(Window.Handle);
    }

    /// <summary>Stores the window as it is now (its restored place when maximised); not while fullscreen.</summary>
    void RememberWindow()
    {
        if (!remembersWindow || settings == null || graphics.IsFullScreen) return;
        bool max = WindowState.IsMaximized(Window.Handle);
        if (!max) restoredPosition = Window.Position;
        settings.SaveWindow(new GameSettings.WindowPlace(restoredPosition.X, restoredPosition.Y, windowedWidth, windowedHeight, max));
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        RememberWindow();
        base.OnExiting(sender, args);
    }

    protected override void LoadContent()
    {
        effect = new BasicEffect(GraphicsDevice)
        {
            VertexColorEnabled = true,
            LightingEnabled = false,
            TextureEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        var atlas = sceneRenderer.Atlas;
        atlasTexture = new Texture2D(GraphicsDevice, atlas.Width, atlas.Height, false, SurfaceFormat.Color);
        textEffect = new BasicEffect(GraphicsDevice)
        {
            VertexColorEnabled = true,
            LightingEnabled = false,
            TextureEnabled = true,
            Texture = atlasTexture,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        WindowOpened = true;
        sound = SoundOutputs.Create(session.Options.Mute, session.Options.Volume, line => Console.WriteLine(line));
    }

    protected override void UnloadContent()
    {
        CloseSound();
        screenshot.Dispose();
        effect?.Dispose();
        textEffect?.Dispose();
        atlasTexture?.Dispose();
        effect = textEffect = null;
        atlasTexture = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            CloseSound();
            devices.Dispose();
        }
        base.Dispose(disposing);
    }

    void CloseSound()
    {
        sound?.Dispose();
        sound = null;
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == graphics.PreferredBackBufferWidth && b.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        graphics.PreferredBackBufferWidth = b.Width;
        graphics.PreferredBackBufferHeight = b.Height;
        graphics.ApplyChanges();
        // a maximised window keeps the size it will go back to
        if (!WindowState.IsMaximized(Window.Handle))
        {
            windowedWidth = b.Width;
            windowedHeight = b.Height;
            restoredPosition = Window.Position;
        }
        resizing = false;
    }

    void ApplyDisplayMode()
    {
        if (wantFullscreen == graphics.IsFullScreen) return;
        resizing = true;
        if (wantFullscreen)
        {
            var pp = GraphicsDevice.PresentationParameters;
            windowedWidth = pp.BackBufferWidth;
            windowedHeight = pp.BackBufferHeight;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = windowedWidth;
            graphics.PreferredBackBufferHeight = windowedHeight;
        }
        graphics.ApplyChanges();
        resizing = false;
    }

    protected override void Update(GameTime gameTime)
    {
        if (LastFrameShown)
        {
            // the last frame is stepped: it only waits to be drawn (and saved)
            base.Update(gameTime);
            return;
        }
        var kb = Keyboard.GetState();
        bool toggle = kb.IsKeyDown(Keys.F11) || (kb.IsKeyDown(Keys.Enter) && (kb.IsKeyDown(Keys.LeftAlt) || kb.IsKeyDown(Keys.RightAlt)));
        if (toggle && !lastToggleKey) wantFullscreen = !wantFullscreen;
        lastToggleKey = toggle;
        ApplyDisplayMode();

        if (viewer != null)
        {
            UpdateViewer(kb, gameTime);
            base.Update(gameTime);
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        float width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        // a run left behind another window, or minimised, pauses; a timed run (--frames) never does,
        // so it plays the same frames as headless
        if (session.Script == null)
            devices.Read(session.Devices, kb, IsActive, Window.ClientBounds, width, height, pausesUnfocused: session.Options.Frames == null);

        float dt = session.Options.FixedStep
            ? GameSession.FixedDt
            : (float)Math.Min(gameTime.ElapsedGameTime.TotalSeconds, GameSession.MaxDt);
        session.Step(dt, width, height);
        sound?.Update(session.Scene);

        if (session.Scene.QuitRequested) Exit();
        base.Update(gameTime);
    }

    /// <summary>A run asked for from the record screens: it plays in a session of its own, the game's own waits unstepped.</summary>
    void StartWatching(ReplayFile replay)
    {
        var watch = GameSession.ForWatching(replay, session.Options, session.DataDir);
        // the recorded session may have switched fullscreen in its settings: the watched one does so for itself only
        watch.Scene.SetService<IDisplaySettings>(new WatchedDisplay { Fullscreen = wantFullscreen });
        viewer = new ReplayViewer(watch);
        var kb = Keyboard.GetState();
        var pad = devices.ReadPad();
        lastStopKey = StopHeld(kb, pad);
        lastSpeedKey = SpeedHeld(kb, pad);
    }

    sealed class WatchedDisplay : IDisplaySettings
    {
        public bool Fullscreen { get; set; }
    }

    /// <summary>
    /// Frames the window showed a watched run in: a run with <c>--frames</c> counts them too, so a
    /// Watch pressed by a script still ends (and saves its picture) at the frame asked for.
    /// </summary>
    long watchedFrames;

    bool LastFrameShown => session.Options.Frames is { } n && session.FramesStepped + watchedFrames >= n;

    void UpdateViewer(KeyboardState kb, GameTime gameTime)
    {
        var v = viewer!;
        if (v.Session != session) watchedFrames++;
        var pad = devices.ReadPad();
        bool stop = StopHeld(kb, pad), speed = SpeedHeld(kb, pad);
        if (stop && !lastStopKey) v.Stop();
        if (speed && !lastSpeedKey) v.FasterOrBack();
        lastStopKey = stop;
        lastSpeedKey = speed;
        v.Update(gameTime.ElapsedGameTime.TotalSeconds);
        if (!v.Skipping) sound?.Update(v.Session.Scene);
        if (!v.Done) return;
        if (v.Session == session)
        {
            // --replay: the window was for this run
            Exit();
            return;
        }
        v.Session.Dispose();
        viewer = null;
        // the Escape or B that stopped it must not go on to press the record screen's Back
        devices.Swallow(kb, pad);
    }

    protected override void Draw(GameTime gameTime)
    {
        bool lastFrame = LastFrameShown;
        bool shoot = lastFrame && session.Options.Screenshot != null;
        // --stats counts up to here: the screenshot's encoding and the window's teardown are left out
        if (lastFrame) session.Stats?.Finish();

        if (shoot) screenshot.Take(GraphicsDevice, RenderScene, session.Options.Screenshot!);
        RenderScene();
        base.Draw(gameTime);

        stats.FrameDrawn(gameTime.ElapsedGameTime.TotalSeconds, shoot);
        if (lastFrame) Exit();
    }

    void RenderScene()
    {
        // a watched run shows once it has reached its start; until then the game stays on the screen
        var scene = viewer is { Skipping: false } v ? v.Session.Scene : session.Scene;
        var view = scene.View;
        var gd = GraphicsDevice;
        var vp = gd.Viewport;
        // the view follows the surface being drawn (the back buffer, or the screenshot target of the same size)
        view.ScreenWidth = vp.Width;
        view.ScreenHeight = vp.Height;
        var cc = view.ClearColor;
        gd.Clear(ClearOptions.Target, new Color(cc.R, cc.G, cc.B, 1f), 1f, 0);
        gd.BlendState = Blend;
        gd.RasterizerState = RasterizerState.CullNone;
        gd.DepthStencilState = DepthStencilState.None;
        gd.SamplerStates[0] = SamplerState.LinearClamp;
        float hw = view.HalfWidth, hh = view.HalfHeight;
        var projection = Matrix.CreateOrthographicOffCenter(-hw, hw, -hh, hh, -1f, 1f);
        effect!.Projection = projection;
        textEffect!.Projection = projection;
        sceneRenderer.Build(scene);
    }

    void DrawBatch(VertexPositionColor[] verts, int vertexCount, int[] indices, int indexCount)
    {
        if (indexCount < 3) return;
        effect!.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, vertexCount, indices, 0, indexCount / 3);
    }

    void DrawQuads(VertexPositionColorTexture[] verts, int vertexCount, int[] indices, int indexCount)
    {
        if (indexCount < 3) return;
        textEffect!.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, verts, 0, vertexCount, indices, 0, indexCount / 3);
    }

    /// <summary>A glyph the atlas has just drawn, into its place in the texture.</summary>
    void UploadGlyph(int x, int y, int w, int h, uint[] texels) =>
        atlasTexture!.SetData(0, new Rectangle(x, y, w, h), texels, 0, w * h);

    /// <summary>A summary of the run for the console: frames, frame rate and the last frame's draw time.</summary>
    public string Summary() => stats.Summary(session.FramesStepped, builder);
}
