using Dropwell.Engine.Core;

namespace Dropwell.Game.Flow;

// What the game controller asks of the features above it at its state changes. Each feature's
// component answers one of these, and the controller finds it in the scene as it would the
// component itself, so the controller knows none of them.

/// <summary>The sounds of the controller's own moments, and the fade of the level's music.</summary>
public interface IStateSounds
{
    /// <summary>Fades out every piano sound now playing and removes it.</summary>
    void FadeAllPianos();

    /// <summary>The stinger of a beaten boss.</summary>
    void PlayWinning();

    /// <summary>The stinger of a run's end.</summary>
    void PlayEnding();

    /// <summary>A boss taking a hit, at this volume.</summary>
    void PlayBossHurt(float volume);
}

/// <summary>The background behind everything, whose colour follows the state.</summary>
public interface IBackdrop
{
    /// <summary>Starts the background's fade to this colour.</summary>
    void FadeTo(Rgba color);
}

/// <summary>The player's drop, as the controller needs it: a beaten boss takes it off the field.</summary>
public interface IPlayerDrop
{
    void Kill();
}

/// <summary>A help line of the first easy runs, shown when such a run starts.</summary>
public interface IHelpLine
{
    void SetHelp();
}

/// <summary>
/// What keeps the run that set a level's best (the path its drop took, for the ghost of later
/// attempts): told on the frame a run's end stores a new best, while the player's drop is still where
/// it ended.
/// </summary>
public interface IBestRunKeeper
{
    /// <param name="won">The boss was beaten; otherwise the player's drop was caught.</param>
    void BestSet(bool won);
}
