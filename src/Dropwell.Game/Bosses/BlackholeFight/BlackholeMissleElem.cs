using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Bosses.BlackholeFight;

/// <summary>Marks one of the two weaving drops of a black hole's missile.</summary>
public sealed class BlackholeMissleElem : Component
{
}
