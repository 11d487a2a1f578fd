namespace Dropwell.Game.Ui;

/// <summary>
/// Set by the host on a scene that plays a recorded run back: the scene shows a small "replay" mark
/// with the speed it is watched at. A scene played live has none.
/// </summary>
public interface IReplayView
{
    /// <summary>How many times faster than it was played the run is shown: 1, 2 or 4.</summary>
    int Speed { get; }
}
