using System.Numerics;

namespace Dropwell.Game.Players;

/// <summary>
/// An enemy that rewinds like the player and carries a <see cref="RewindMark"/> in its template.
/// The mark finds it among its parents and follows <see cref="RewindPos"/> while
/// <see cref="CanRewind"/> holds. Components already provide <see cref="IsAlive"/>.
/// </summary>
public interface IRewindOwner
{
    bool IsAlive { get; }
    bool CanRewind { get; }
    Vector3 RewindPos { get; }
}
