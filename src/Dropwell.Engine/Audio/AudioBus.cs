namespace Dropwell.Engine.Audio;

/// <summary>Which volume setting a sound follows.</summary>
public enum AudioBus { Effects = 0, Music = 1 }
