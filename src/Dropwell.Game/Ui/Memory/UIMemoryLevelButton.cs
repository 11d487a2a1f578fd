using Dropwell.Engine.Widgets;
using Dropwell.Game.Audio;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui.Memory;

/// <summary>
/// One memory level's button on the memory screen: it fades in and out with the screen over one
/// state-change time, shows at 35 % while its level is locked, takes presses once more than 60 %
/// visible (so a locked level never does), and starts its level when pressed.
/// </summary>
public sealed class UIMemoryLevelButton : FadingPicture
{
    /// <summary>How visible a locked level's button is.</summary>
    public const float LockedFactor = 0.35f;

    public int index;
    public string audio = "";

    public UIMemoryLevelButton() : base(capAtOne: false) { }

    protected override void Bind(Picture picture) => picture.Clicked += OnPictureClicked;

    void OnPictureClicked(Picture _) => OnClick();

    public void OnClick()
    {
        if (GS == null) return;
        Log(GameObject.Name + ": " + GS.state);
        if (GS.state != GameSystem.State.Memory) return;
        GS.SetState(GameSystem.State.MemoryLevel, index);
        if (!string.IsNullOrEmpty(audio)) Find<AudioSystem>()?.PlayAudio(audio, AudioSystem.LoopType.None, 1f, 0f);
    }

    public override void OnUpdate()
    {
        if (GS == null) return;
        bool shown = GS.state == GameSystem.State.Memory;
        if (AtRest(shown)) return;
        float a = GS.MemoryLevelUnlocked(index) ? 1f : LockedFactor;
        StepFade(shown, GS.stateChangeTime, a);
        UpdateClicks(shown, a);
    }
}
