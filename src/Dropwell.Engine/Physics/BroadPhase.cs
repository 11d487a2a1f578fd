namespace Dropwell.Engine.Physics;

/// <summary>How the contact pass finds candidate pairs. All three give the same contacts in the same order.</summary>
public enum BroadPhase
{
    /// <summary>A sweep along x over a list kept sorted from frame to frame (the default: the fastest on a field of drops).</summary>
    Sweep,
    /// <summary>A uniform grid of cells: cost grows with the colliders and their near neighbours.</summary>
    Grid,
    /// <summary>Every pair tested; the reference the other two are checked against.</summary>
    AllPairs,
}
