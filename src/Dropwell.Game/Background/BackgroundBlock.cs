using Dropwell.Engine.Scenes;

namespace Dropwell.Game.Background;

/// <summary>Marks a block of the background grid; it has no behaviour of its own.</summary>
public sealed class BackgroundBlock : Component { }
