namespace Dropwell.Engine.Drawing;

public enum Shape
{
    /// <summary>A filled disc with a smooth edge.</summary>
    Circle,
    /// <summary>A filled square.</summary>
    Square,
    /// <summary>A circle outline; <see cref="Sprite.Thickness"/> is its width as a fraction of the radius.</summary>
    Ring,
    /// <summary>A filled rounded rectangle (buttons).</summary>
    RoundedBox,
}
