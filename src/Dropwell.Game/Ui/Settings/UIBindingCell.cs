using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Settings;

/// <summary>
/// One cell of the controls screen: the player's own key (or pad button) for one action, "none"
/// while there is none. Pressing it (a click, or the focus and Enter, Space or A) makes the screen
/// wait for the key or button to bind. It fades and takes clicks like a menu button.
/// </summary>
public sealed class UIBindingCell : FadingPicture
{
    public GameSystem.State curState = GameSystem.State.Controls;
    public InputAction action;
    /// <summary>The pad button's cell, not the key's.</summary>
    public bool pad;
    public Label? word;
    public Sprite? box;
    public ControlsBinder? binder;

    public UIBindingCell() : base(capAtOne: true) { }

    protected override void Bind(Picture picture) => picture.Clicked += _ => binder?.Begin(this);

    /// <summary>A waiting cell is filled with the accent, so the eye finds what the next press binds.</summary>
    public void ShowWaiting(bool on)
    {
        if (im == null) return;
        if (box != null) im.SetPartColor(box, on ? UiTuning.Accent : UiTuning.Secondary);
        if (word != null) im.SetPartColor(word, on ? UiTuning.OnAccent : UiTuning.Ink);
    }

    public override void OnUpdate() => StepButton(GS != null && GS.state == curState);
}
