namespace Dropwell.Desktop.Replays;

/// <summary>A recording that cannot be read: what is wrong with it, in words for the player.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
