using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;

namespace Dropwell.Game.Ui;

/// <summary>
/// A menu button: shown in <see cref="curState"/>, it moves the game to <see cref="toState"/> (or back
/// into the last level with <see cref="retry"/>). Buttons that lead to a locked mode are dimmed and
/// never take a click; a button takes clicks only once it has faded in past 60 %, and stops the moment
/// the state changes, so a quick second click cannot start a second change.
/// </summary>
public sealed class UIButton : FadingPicture
{
    /// <summary>Dimming of a button to a locked mode, in its own state and while fading out.</summary>
    public const float LockedFactor = 0.35f, LockedFactorOutside = 0.4f;
    /// <summary>The button takes clicks only above this much opacity.</summary>
    public const float ClickableAlpha = 0.6f;

    public GameSystem.State curState;
    public GameSystem.State toState;
    public bool retry;
    public string audio = "";
    public bool isReturn;
    public bool isTitle;

    public UIButton() : base(capAtOne: true) { }

    InputClaim? claim;

    public override void OnStart()
    {
        base.OnStart();
        claim = Find<InputClaim>();
    }

    protected override void Bind(Picture picture) => picture.Clicked += OnPictureClicked;

    void OnPictureClicked(Picture _) => OnClick();

    public void OnClick()
    {
        if (GS == null || GS.state != curState) return;
        var target = retry ? GS.lastGameState : toState;
        // with no level played yet there is nothing to retry: going to None would leave the game stuck
        if (target == GameSystem.State.None) return;
        GS.StartCoroutine(GS.SetStateCoroutine(target));
        if (!string.IsNullOrEmpty(audio)) Find<AudioSystem>()?.PlayAudio(audio, AudioSystem.LoopType.None, 1f, 0f);
    }

    /// <summary>The dimming factor: 1, or less while the mode the button leads to is locked.</summary>
    public float LockFactor()
    {
        if (GS == null) return 1f;
        bool locked = (toState == GameSystem.State.HardLevel && !GS.GetHardUnlocked())
                   || (toState == GameSystem.State.Memory && !GS.GetMemoryUnlocked());
        if (!locked) return 1f;
        return GS.state == curState ? LockedFactor : LockedFactorOutside;
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool shown = GS.state == curState;
        if (AtRest(shown)) return;
        float k = LockFactor();
        StepFade(shown, GS.stateChangeTime, k);
        UpdateClicks(shown, k);
        if (!shown || (claim != null && claim.Taken)) return;
        // Escape or B press the way back once it takes presses, like a click, so a quick second
        // Escape cannot skip the screen it has just led to
        if (isReturn && im != null && im.AcceptsClicks && Actions.Back(Input)) OnClick();
        if (isTitle && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Home))) Scene.Quit();
    }
}
