using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Players;

/// <summary>
/// A ghost drop where a rewind would take its owner (the player, or an enemy that rewinds). It
/// flashes up each time the owner can rewind again, then fades; a small white drop drawn over a
/// drop of <see cref="color"/> makes it read as a hollow ring. It lives in the owner's template,
/// leaves its parent at start, and outlives the owner until it has faded.
/// </summary>
public sealed class RewindMark : Component
{
    public float alpha;
    public Player? PL;
    // by handle: an owner that rewinds may be recycled, and the mark outlives it while it fades
    Handle<IRewindOwner> owner;
    /// <summary>The owner other than the player, while it lives.</summary>
    public IRewindOwner? Vi => owner.Get();
    public Rgba color;
    public DropGraphics? DG;
    public float tailLength = 0.91f;
    /// <summary>Added to the drawing order of every part of the mark once it is built: the template
    /// sets it so the ghost lies under the live drops and never hides its own owner standing on it.</summary>
    public int orderOffset;
    bool prevCan;
    GameObject? HollowDrop;
    GameSystem? GS;
    DropGraphics? hdg;

    public DropGraphics? Inner => hdg;

    // the parts whose drawing order the start shifts, gathered here; kept through the mark's lives
    [KeepOnRecycle] readonly List<Renderer> parts = new();

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        PL = GameObject.GetInParent<Player>();
        owner = Handle.To(GameObject.GetInParent<IRewindOwner>());
        DG = GameObject.GetInChildren<DropGraphics>();

        // from now on the mark moves only when it is moved here
        GameObject.Detach();

        if (DG != null) DG.tailLength = tailLength;

        // the white drop drawn over the coloured one, invisible until the first recharge
        HollowDrop = HollowDrops.Make(Scene, GameObject, new Rgba(1, 1, 1, 0), tailLength, new Vector3(0.7f, 0.7f, 1f), out hdg);
        if (HollowDrop == null || hdg == null) return;

        if (orderOffset != 0)
        {
            GameObject.GetAllInChildren(parts);
            for (int i = 0; i < parts.Count; i++) parts[i].Order += orderOffset;
            parts.Clear();
        }
    }

    public override void OnUpdate()
    {
        bool owned = false;
        if (PL != null && PL.IsAlive)
        {
            owned = true;
            if (PL.canRewind)
            {
                Position = PL.rewindPos;
                if (!prevCan)
                {
                    alpha = 0.6f;
                    if (DG != null) DG.tailLength = 1f;
                    prevCan = true;
                    Log("Refresh!");
                }
            }
            else
            {
                alpha = -0.1f;
                // back on the player until the next recharge
                if (prevCan && GS != null) Position = GS.PlayerPos();
            }
            prevCan = PL.canRewind;
        }
        if (owner.TryGet(out var vi) && vi.IsAlive)
        {
            owned = true;
            if (vi.CanRewind)
            {
                Position = vi.RewindPos;
                if (!prevCan)
                {
                    alpha = 0.6f;
                    prevCan = true;
                    Log("Refresh!");
                }
            }
            else
            {
                alpha = -0.1f;
                prevCan = false;
            }
        }
        // the owner is gone: go once faded (this frame still draws)
        if (!owned && alpha <= 0f) Scene.Destroy(GameObject);

        float k = Math.Clamp(alpha, 0f, 0.3f);
        alpha -= 0.4f * DeltaTime;
        if (DG != null) DG.basicColor = new Rgba(color.R, color.G, color.B, 0.7f * k);
        if (hdg != null) hdg.basicColor = new Rgba(1, 1, 1, Math.Clamp(alpha / 0.21f, 0f, 1f));
    }
}
