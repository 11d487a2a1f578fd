namespace Dropwell.Engine.Physics;

/// <summary>How the contact pass finds candidate pairs. All three give the same contacts in the same order.</summary>
public enum BroadPhase
{
    /// <summary>A uniform grid of cells (the default): cost grows with the colliders and their near neighbours.</summary>
    Grid,
    /// <summary>A sweep along x over a list kept sorted from frame to frame.</summary>
    Sweep,
    /// <summary>Every pair tested; the reference the other two are checked against.</summary>
    AllPairs,
}
