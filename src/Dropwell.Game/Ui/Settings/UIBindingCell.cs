using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;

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
    public ControlsBinder? binder;

    public UIBindingCell() : base(capAtOne: true) { }

    protected override void Bind(Picture picture) => picture.Clicked += _ => binder?.Begin(this);

    public override void OnUpdate() => StepButton(GS != null && GS.state == curState);
}
