using Dropwell.Game.Flow;

namespace Dropwell.Game.Ui;

/// <summary>
/// The host's kept runs, as the record screens see them: whether the run that set a level's record
/// can be watched, and the request to watch it. The host shows the run itself (in a scene of its
/// own), and says here in one line when a run could not be played.
/// </summary>
public interface IReplayLibrary
{
    /// <summary>True when a recording of the level's run with this result (its score, or its finish time) is kept.</summary>
    bool Has(GameSystem.State level, int memoryLevel, float result);

    /// <summary>Asks the host to play that run.</summary>
    void Watch(GameSystem.State level, int memoryLevel, float result);

    /// <summary>Why the last run asked for could not be played; empty when it could.</summary>
    string Message { get; }

    /// <summary>Counts the messages given, so a screen can tell a new one from the last.</summary>
    int MessageCount { get; }
}
