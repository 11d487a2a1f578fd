using Dropwell.Engine.Scene;

namespace Dropwell.Game.Ui;

/// <summary>A help picture of the easy level: shown for a while when the level starts.</summary>
public sealed class UIHelpText : Component
{
    public void SetHelp() { }
}
