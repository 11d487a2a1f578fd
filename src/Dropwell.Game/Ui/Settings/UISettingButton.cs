using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;
using Dropwell.Game.Flow;
using Dropwell.Game.Audio;
using Dropwell.Game.Shared;

namespace Dropwell.Game.Ui.Settings;

/// <summary>
/// A button of the settings screens: steps a volume or the game speed, flips fullscreen, reduced flashing, large text or the ghost, or resets the controls, in effect at once and saved.
/// It fades and takes clicks like a menu button.
/// </summary>
public sealed class UISettingButton : FadingPicture
{
    public GameSystem.State curState = GameSystem.State.Settings;
    public SettingKind kind;
    public string audio = "";

    public UISettingButton() : base(capAtOne: true) { }

    protected override void Bind(Picture picture) => picture.Clicked += OnPictureClicked;

    void OnPictureClicked(Picture _) => OnClick();

    public void OnClick()
    {
        if (GS == null || GS.state != curState) return;
        var s = SettingsKeeper.Resolve(Scene);
        switch (kind)
        {
            case SettingKind.MusicDown: s.MusicVolume -= GameSettings.VolumeStep; break;
            case SettingKind.MusicUp: s.MusicVolume += GameSettings.VolumeStep; break;
            case SettingKind.EffectsDown: s.EffectsVolume -= GameSettings.VolumeStep; break;
            case SettingKind.EffectsUp: s.EffectsVolume += GameSettings.VolumeStep; break;
            case SettingKind.SpeedDown: s.GameSpeed -= GameSettings.GameSpeedStep; break;
            case SettingKind.SpeedUp: s.GameSpeed += GameSettings.GameSpeedStep; break;
            case SettingKind.Fullscreen:
                var display = Scene.GetService<IDisplaySettings>();
                s.Fullscreen = !(display?.Fullscreen ?? s.Fullscreen);
                break;
            case SettingKind.ReduceFlashing: s.ReduceFlashing = !s.ReduceFlashing; break;
            case SettingKind.LargeText: s.LargeText = !s.LargeText; break;
            case SettingKind.Ghost: s.Ghost = !s.Ghost; break;
            case SettingKind.ResetControls: Find<ControlsBinder>()?.Reset(); break;
        }
        s.ApplyTo(Scene);
        if (kind == SettingKind.LargeText)
        {
            // the screen under the finger is laid out again in this frame
            Find<TextSizeKeeper>()?.Apply();
            Find<SettingsLayout>()?.Place();
        }
        if (!string.IsNullOrEmpty(audio)) Find<AudioSystem>()?.PlayAudio(audio, AudioSystem.LoopType.None, 1f, 0f);
    }

    public override void OnUpdate() => StepButton(GS != null && GS.state == curState);
}
