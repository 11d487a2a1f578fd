namespace Dropwell.Game.Ui.Settings;

/// <summary>What a settings button changes, or a settings label shows.</summary>
public enum SettingKind { MusicDown, MusicUp, EffectsDown, EffectsUp, SpeedDown, SpeedUp, Fullscreen, ReduceFlashing, LargeText, Ghost, ResetControls }
