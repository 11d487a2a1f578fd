using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Audio;
using Dropwell.Game.Background;

namespace Dropwell.Game.Players;

// The rewind: the position history and the jump back.
public sealed partial class Player
{
    /// <summary>The gap between two rings of the train that marks the skipped path.</summary>
    static readonly Wait ringGap = Wait.Seconds(0.06f);

    /// <summary>How many positions the history holds now (oldest first in the queue).</summary>
    public int HistoryCount => stateQ.Count;

    /// <summary>
    /// Records where the player is before this frame's movement, forgets what is older than
    /// <see cref="rewindTime"/>, and works out where a rewind would lead and whether one is allowed.
    /// Runs every frame, also after a kill until the object is gone, so the rewind mark keeps its target.
    /// </summary>
    public override void OnUpdate()
    {
        float now = Time;
        rewindPos = PosState.Record(stateQ, Position, now, rewindTime);
        canRewind = now >= lastRewindTime + rewindTime;
    }

    /// <summary>
    /// Jumps back to the oldest remembered position when allowed: the old drop fades where it was,
    /// a fresh one fades in at the target, and a train of dark rings runs back along the skipped path.
    /// Returns false and changes nothing when a rewind is not allowed.
    /// </summary>
    public bool Rewind()
    {
        if (!alive || !canRewind) return false;
        if (CurrentDrop != null && CurrentDrop.IsAlive) CurrentDrop.Get<DropGraphics>()?.Fade();
        Position = rewindPos;
        Find<AudioSystem>()?.PlayAudio("rewind", AudioSystem.LoopType.Random, 0.7f, 0f);
        // its first step runs at once and copies the history before it is cleared below
        StartCoroutine(RewindEffectCoroutine());
        stateQ.Clear();
        lastRewindTime = Time;
        ResetDrop();
        return true;
    }

    /// <summary>
    /// The ring train: from the place the player left back to where it landed, a ring every 0.06 s
    /// at one in every (N − 1) / 6 history entries, large at both ends and small in the middle.
    /// Each ring is shifted by how far the player has moved since the jump, so the train follows it.
    /// </summary>
    public IEnumerator<Wait> RewindEffectCoroutine()
    {
        Vector2 r0 = Position.XY();
        PosState[] w = stateQ.ToArray();
        int n = w.Length;
        if (n - 1 < 6) yield break;
        int f = (n - 1) / 6;
        int k = 0;
        for (int i = n - 1; i >= 0; i--)
        {
            if (i % f != 0) continue;
            var bs = Find<BackgroundSystem>();
            if (bs != null)
            {
                Vector2 p = w[i].pos.XY() + (Position.XY() - r0);
                float radius = 3f * Math.Abs(k - 3) + 3f;
                bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Ring, Rgba.Black, 0.12f, radius, 2f, p, 0));
            }
            k++;
            yield return ringGap;
        }
    }
}
