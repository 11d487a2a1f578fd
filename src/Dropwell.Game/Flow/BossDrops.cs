using System.Numerics;
using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Flow;

/// <summary>
/// The boss's drops as the screens see them: where each live one is. The enemies answer it; the
/// screens that point at a boss out of view read it, and nothing of play does.
/// </summary>
public interface IBossDrops
{
    /// <summary>Fills <paramref name="into"/> (cleared first) with the positions of the boss's live drops, in creation order. Allocation-free.</summary>
    void Collect(Scene scene, List<Vector2> into);
}
