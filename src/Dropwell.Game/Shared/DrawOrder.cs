namespace Dropwell.Game.Shared;

/// <summary>Drawing order of every layer, back to front. Gaps leave room for what comes later.</summary>
public static class DrawOrder
{
    /// <summary>The light grid stands behind everything.</summary>
    public const int Background = -100;
    /// <summary>Gravity rings and other marks painted on the field.</summary>
    public const int FieldMarks = -50;
    /// <summary>The thin line behind a drop, under every tail.</summary>
    public const int DropLine = 0;
    /// <summary>The wide tail of a drop.</summary>
    public const int DropTail = 10;
    /// <summary>The head of a drop, over its own tail.</summary>
    public const int DropHead = 20;
    /// <summary>On-screen controls (joystick, rewind button).</summary>
    public const int Controls = 80;
    /// <summary>Menu pictures and labels.</summary>
    public const int Ui = 100;
}
