using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Pause;

/// <summary>
/// The pause of a run. Escape, P or a pad's Start during play, or the window losing the focus,
/// pause the scene: its clock, sequences, animations and sounds stand still and only this screen
/// steps. The field stays in view under a dim, with Resume, Restart and End run over it and a line under them
/// that names what resumes and presses, by the keys or by the pad (whichever is in use). Escape, P, Start or
/// B resume, and so does Resume (pressed with Space or A it waits for the key's release, so that
/// key does not rewind the drop the moment play goes on). End run ends the run as a death would;
/// Restart ends it the same way and, once the end screen is reached, plays the level again at once,
/// as the end screen's Retry would.
/// A run is paused only while it really plays: not while a level is being entered or left.
/// With reduced flashing the dim comes over half a second and lifts over as long as play goes on.
/// </summary>
public sealed class PauseScreen : Component
{
    public Sprite? dim;
    public Picture? heading, resume, endRun, restart, hint;
    public float fadeTime = ComfortTuning.PauseFade;
    public float dimAlpha = ComfortTuning.PauseDim;

    GameSystem? GS;
    bool mine;
    bool resumePending;
    bool focusSpent;
    float alpha;
    // with reduced flashing: how much of the dim is still lifting after a resume
    float lifting;
    // a Restart's run is ending: the level starts again as soon as the end screen comes
    bool restarting;

    /// <summary>True from a Restart until its level starts again.</summary>
    public bool Restarting => restarting;

    /// <summary>True while this screen holds the scene paused.</summary>
    public bool Showing => mine && Scene.Paused;

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        if (resume != null) resume.Clicked += _ => Resume();
        if (endRun != null) endRun.Clicked += _ => EndRun();
        if (restart != null) restart.Clicked += _ => Restart();
        Apply(0f);
    }

    public override void OnUpdate()
    {
        var input = Input;
        if (alpha > 0f || mine) { mine = false; resumePending = false; Apply(0f); }
        if (lifting > 0f) Lift(Scene.FrameDelta);
        if (restarting) Retry();
        // a focus loss pauses once; the next loss (after the focus came back) pauses again
        bool lostFocus = input.FocusLost && !focusSpent;
        if (!input.FocusLost) focusSpent = false;
        if (!CanPause()) return;
        if (Actions.PauseToggle(input) || lostFocus)
        {
            if (input.FocusLost) focusSpent = true;
            Pause();
        }
    }

    public override void OnPausedUpdate()
    {
        if (!mine) return;
        var input = Input;
        if (input.FocusLost) focusSpent = true;
        float d = Scene.FrameDelta;
        float fade = Calm ? MathF.Max(fadeTime, FlashTuning.PauseFade) : fadeTime;
        alpha = fade > 0f ? MathF.Min(1f, alpha + d / fade) : 1f;
        Apply(alpha);
        if (resumePending)
        {
            if (!Actions.Rewind(input)) GoOn();
            return;
        }
        if (Actions.PauseToggle(input) || Actions.Back(input)) GoOn();
    }

    /// <summary>A run that plays can be paused: not while it starts, ends or the player is gone.</summary>
    public bool CanPause()
    {
        if (Scene.Paused || GS == null || !GS.Gaming() || GS.EndingDelay) return false;
        var p = GS.PlayerObj;
        var player = p != null && p.IsAlive ? p.Get<Player>() : null;
        return player != null && player.alive;
    }

    /// <summary>Pauses the run from the next frame on.</summary>
    public void Pause()
    {
        if (!CanPause()) return;
        mine = true;
        resumePending = false;
        alpha = 0f;
        lifting = 0f;
        Scene.Paused = true;
        Log("Paused");
    }

    /// <summary>Resume: play goes on once the rewind keys are let go.</summary>
    public void Resume()
    {
        if (!Showing) return;
        resumePending = true;
        if (!Actions.Rewind(Input)) GoOn();
    }

    void GoOn(string line = "Resumed")
    {
        resumePending = false;
        mine = false;
        Scene.Paused = false;
        float shown = alpha;
        alpha = 0f;
        Apply(0f);
        if (Calm && shown > 0f) { lifting = shown; Lift(0f); }
        Log(line);
    }

    bool Calm => SettingsKeeper.Resolve(Scene).ReduceFlashing;

    /// <summary>The dim alone, lifting; the buttons went at the resume.</summary>
    void Lift(float dt)
    {
        lifting = MathF.Max(0f, lifting - dt / FlashTuning.PauseFade);
        if (dim == null) return;
        dim.Visible = lifting > 0f;
        dim.Color = new Rgba(0f, 0f, 0f, dimAlpha * lifting);
    }

    /// <summary>Ends the run through the player's own death: the end screen and the records, as any lost run.</summary>
    public void EndRun()
    {
        if (!Showing) return;
        GoOn("Run ended");
        var p = GS?.PlayerObj;
        if (p != null && p.IsAlive) p.Get<Player>()?.Kill();
    }

    /// <summary>Ends the run as <see cref="EndRun"/> does, records and all, then plays the same level again.</summary>
    public void Restart()
    {
        if (!Showing) return;
        restarting = true;
        EndRun();
    }

    void Retry()
    {
        if (GS == null) { restarting = false; return; }
        if (GS.state != GameSystem.State.Ending || GS.EndingDelay) return;
        restarting = false;
        // the end screen's Retry: back into the level the run was in
        if (GS.lastGameState != GameSystem.State.None) GS.StartCoroutine(GS.SetStateCoroutine(GS.lastGameState));
    }

    void Apply(float a)
    {
        alpha = a;
        if (dim != null)
        {
            dim.Visible = a > 0f;
            dim.Color = new Rgba(0f, 0f, 0f, dimAlpha * a);
            // the dim covers the whole window, whatever its shape
            var v = Scene.View;
            dim.Size = new Vector2(2f * v.HalfWidth + 1f, 2f * v.HalfHeight + 1f);
        }
        var tint = new Rgba(1f, 1f, 1f, a);
        bool clickable = a > UIButton.ClickableAlpha;
        if (heading != null) heading.Color = tint;
        if (hint != null) hint.Color = tint;
        if (resume != null) { resume.Color = tint; resume.AcceptsClicks = clickable; }
        if (endRun != null) { endRun.Color = tint; endRun.AcceptsClicks = clickable; }
        if (restart != null) { restart.Color = tint; restart.AcceptsClicks = clickable; }
    }
}
