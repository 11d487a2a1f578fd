using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Players;

/// <summary>
/// Whether the on-screen controls are wanted: they show while the mouse or touches play, and fade
/// out while keys or a pad steer, so a keyboard player's field corners stay clear. The last way of
/// playing is kept with the scene, so a retry starts as the last run ended.
/// </summary>
public sealed class ControlsLook : Component
{
    /// <summary>The last way of playing, kept for the next level's controls.</summary>
    public sealed class Mode
    {
        /// <summary>True after a touch or a click, false after steering by keys or a pad. A new game starts with the controls shown.</summary>
        public bool pointer = true;
    }

    public float fadeOut = ComfortTuning.ControlsFadeOut;
    public float fadeIn = ComfortTuning.ControlsFadeIn;
    Mode? mode;
    float visibility = 1f;

    /// <summary>How much of the controls shows, 0..1: the joystick and the rewind button multiply their opacity by it.</summary>
    public float Visibility => visibility;

    public static Mode ModeOf(Scene scene)
    {
        var m = scene.GetService<Mode>();
        if (m == null) scene.SetService(m = new Mode());
        return m;
    }

    public override void OnStart()
    {
        mode = ModeOf(Scene);
        visibility = mode.pointer ? 1f : 0f;
    }

    public override void OnUpdate()
    {
        var input = Input;
        var m = mode ??= ModeOf(Scene);
        // a touch or click wins over keys held in the same frame: the player reached for the screen
        if (Began(input)) m.pointer = true;
        else if (Actions.SteeringByKeys(input)) m.pointer = false;
        float d = DeltaTime;
        if (m.pointer) visibility = fadeIn > 0f ? MathF.Min(1f, visibility + d / fadeIn) : 1f;
        else visibility = fadeOut > 0f ? MathF.Max(0f, visibility - d / fadeOut) : 0f;
    }

    static bool Began(InputSnapshot input)
    {
        var t = input.Touches;
        for (int i = 0; i < t.Count; i++) if (t[i].Phase == TouchPhase.Began) return true;
        return false;
    }
}
