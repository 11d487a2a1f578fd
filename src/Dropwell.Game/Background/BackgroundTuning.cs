namespace Dropwell.Game.Background;

/// <summary>The chosen values of the background grid. Each says why it was chosen.</summary>
public static class BackgroundTuning
{
    /// <summary>
    /// Width of a block's face (the grid's pitch is 1): a thin gap of 0.06 between neighbours lets the
    /// grid read as separate blocks without breaking up a ring's gradient.
    /// </summary>
    public const float BlockFace = 0.94f;
}
