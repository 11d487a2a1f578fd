namespace Dropwell.Game.Player;

// The rewind: the position history and the jump back.
public sealed partial class Player
{
    public bool Rewind() => false;
}
