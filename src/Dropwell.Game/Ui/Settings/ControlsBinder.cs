using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Settings;

/// <summary>
/// The controls screen's binding: a pressed cell shows "Press a key…" (or "Press a button…") and the
/// next key (or pad button) pressed becomes the player's own for its action, taken from any action
/// that had it. Escape (or the pad's B), a click, leaving the screen or <see cref="wait"/> seconds
/// without a press leave it as it was. A key that always works for an action, or is kept for
/// something else, is not taken: the line under the rows says why, and the cell goes on waiting.
/// While it waits the keys are its own (<see cref="InputClaim"/>), so the press that binds does
/// nothing else. The cells' words are written again only when something changed.
/// </summary>
public sealed class ControlsBinder : Component
{
    public const string PressKey = "Press a key\u2026", PressButton = "Press a button\u2026", None = "none";
    public const string Idle = "your own key and button work beside the ones that always do";

    public GameSystem.State curState = GameSystem.State.Controls;
    public float wait = ComfortTuning.BindWait;
    /// <summary>The line under the rows: what the screen waits for, or what came of it.</summary>
    public Label? line;
    /// <summary>The line's sizing: with large text a long line is drawn a little smaller to keep on the window.</summary>
    public Resizable? lineSizing;

    readonly List<UIBindingCell> cells = new(2 * Controls.ActionCount);
    GameSystem? GS;
    InputClaim? claim;
    GameSettings? settings;
    UIBindingCell? waiting;
    long begunIn;
    float waited;
    int shownVersion = -1;
    UIBindingCell? shownWaiting;

    /// <summary>The cell waiting for its key or button, or null.</summary>
    public UIBindingCell? Waiting => waiting;

    public void Add(UIBindingCell cell) => cells.Add(cell);

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        claim = Find<InputClaim>();
        settings = SettingsKeeper.Resolve(Scene);
        Refresh();
    }

    /// <summary>Waits for the key or button of <paramref name="cell"/>, from the next frame on (not the press that chose it).</summary>
    public void Begin(UIBindingCell cell)
    {
        if (GS == null || GS.state != curState) return;
        waiting = cell;
        begunIn = Scene.Clock.Frame;
        waited = 0f;
        claim?.Take();
        string name = Controls.Name(cell.action);
        Say(cell.pad ? "press the pad's button for " + name + ", B or Escape cancels" : "press the key for " + name + ", Escape cancels");
        Refresh();
    }

    /// <summary>"Reset controls": back to the keys that always work and nothing of the player's own.</summary>
    public void Reset()
    {
        if (settings == null) return;
        End();
        settings.ResetControls();
        Say("only the keys and buttons that always work now");
        Refresh();
    }

    public override void OnUpdate()
    {
        if (GS == null || settings == null) return;
        if (waiting != null)
        {
            if (GS.state != curState) { End(); Say(Idle); }
            else if (Scene.Clock.Frame != begunIn) Listen(Input);
        }
        if (settings.OwnControls.Version != shownVersion || waiting != shownWaiting) Refresh();
    }

    void Listen(InputSnapshot input)
    {
        var cell = waiting!;
        string name = Controls.Name(cell.action);
        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.B) || input.PointerPressed)
        {
            End();
            Say(name + " is as it was");
            return;
        }
        if ((waited += DeltaTime) >= wait)
        {
            End();
            Say("nothing was pressed: " + name + " is as it was");
            return;
        }
        if (!cell.pad)
        {
            for (int k = 1; k < InputSnapshot.KeyCount; k++)
                if (input.GetKeyDown((Key)k)) { TryKey(cell, (Key)k); return; }
        }
        else
        {
            for (int b = 0; b < InputSnapshot.PadButtonCount; b++)
                if (input.GetPadDown((PadButton)b)) { TryPad(cell, (PadButton)b); return; }
        }
    }

    void TryKey(UIBindingCell cell, Key k)
    {
        string? kept = Controls.KeptFor(k);
        if (kept != null || !settings!.BindKey(cell.action, k, out var from))
        {
            Say(Controls.KeyName(k) + " is kept for " + kept + ": press another key");
            return;
        }
        End();
        Said(cell.action, Controls.KeyName(k), from);
    }

    void TryPad(UIBindingCell cell, PadButton b)
    {
        string? kept = Controls.KeptFor(b);
        if (kept != null || !settings!.BindPad(cell.action, b, out var from))
        {
            Say(Controls.PadName(b) + " is kept for " + kept + ": press another button");
            return;
        }
        End();
        Said(cell.action, Controls.PadName(b), from);
    }

    void Said(InputAction a, string what, InputAction? from) =>
        Say(from is { } f ? what + " is yours for " + Controls.Name(a) + " now, no longer for " + Controls.Name(f) : what + " is yours for " + Controls.Name(a) + " now");

    void End()
    {
        waiting = null;
        claim?.Release();
    }

    void Say(string text)
    {
        if (line != null) line.Text = text;
        lineSizing?.Refit();
    }

    /// <summary>Writes every cell's word: its key or button, "none", or the wait's prompt.</summary>
    void Refresh()
    {
        if (settings == null) return;
        var own = settings.OwnControls;
        shownVersion = own.Version;
        shownWaiting = waiting;
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (c.word == null) continue;
            string text;
            if (c == waiting) text = c.pad ? PressButton : PressKey;
            else if (c.pad) text = own.PadOf(c.action) is { } b ? Controls.PadName(b) : None;
            else text = own.KeyOf(c.action) is var k && k != Key.None ? Controls.KeyName(k) : None;
            c.word.Text = text;
            c.ShowWaiting(c == waiting);
        }
    }
}
