namespace Dropwell.Desktop;

/// <summary>Opens the sound device. Silent for now: the game's timings do not depend on it.</summary>
public static class SoundOutputs { public static ISoundOutput? Create(bool mute, float volume, Action<string> log) => null; }
