using Dropwell.Engine.Physics;

namespace Dropwell.Reference;

/// <summary>
/// Every pair of circles named to the contact pass: the plain reference the sweep and the grid are
/// checked against, and the cost they save.
/// </summary>
internal sealed class AllPairsBroadPhaseReference : IBroadPhase
{
    public void FindCandidates(ContactCircles circles)
    {
        int count = circles.Count;
        for (int i = 0; i < count; i++)
        {
            if (circles.Radius[i] < 0) continue;
            for (int j = i + 1; j < count; j++) circles.Candidate(i, j);
        }
    }
}
