using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui;

/// <summary>
/// Which controls the player is using, for the screens that name them: the pad from the frame one
/// of its buttons is pressed or its stick pushed past the dead zone, the keys again from the frame a
/// key is pressed, the mouse pressed or a finger put down. The keys until a pad is used; a pad
/// pulled out hands back to the keys. It watches paused frames too, so the pause screen follows.
/// </summary>
public sealed class ControlsInUse : Component, ICarriesOver
{
    /// <summary>The player's last use of the controls was on the pad.</summary>
    public bool PadInUse { get; private set; }

    const string PadName = "controls.padInUse";

    // the texts that name the controls go on naming the pad's into the next run
    public void SaveCarried(CarriedValues into) => into.Set(PadName, PadInUse ? 1 : 0);

    public void RestoreCarried(CarriedValues from) => PadInUse = from.Whole(PadName, PadInUse ? 1 : 0) != 0;

    public override void OnUpdate() => Watch();

    public override void OnPausedUpdate() => Watch();

    void Watch()
    {
        var input = Input;
        if (!input.PadConnected) PadInUse = false;
        else if (KeysOrPointerUsed(input)) PadInUse = false;
        else if (PadUsed(input)) PadInUse = true;
    }

    static bool PadUsed(InputSnapshot input)
    {
        for (int b = 0; b < InputSnapshot.PadButtonCount; b++)
            if (input.GetPadDown((PadButton)b)) return true;
        return Actions.Stick(input) != System.Numerics.Vector2.Zero;
    }

    static bool KeysOrPointerUsed(InputSnapshot input)
    {
        if (input.PointerPressed) return true;
        for (int t = 0; t < input.Touches.Count; t++)
            if (input.Touches[t].Phase == TouchPhase.Began) return true;
        for (int k = 0; k < InputSnapshot.KeyCount; k++)
            if (input.GetKeyDown((Key)k)) return true;
        return false;
    }

    /// <summary>The scene's watch, made by the first screen that asks for it.</summary>
    public static ControlsInUse Of(Scene scene) => scene.Find<ControlsInUse>() ?? scene.Create("ControlsInUse").Add<ControlsInUse>();
}
