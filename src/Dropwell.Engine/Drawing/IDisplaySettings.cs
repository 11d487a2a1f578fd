namespace Dropwell.Engine.Drawing;

/// <summary>The window's display mode, as the host offers it to the game (the settings screen).</summary>
public interface IDisplaySettings
{
    bool Fullscreen { get; set; }
}
