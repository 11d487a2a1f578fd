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
        // a train still running (never, with rewinds three seconds apart) keeps its own
        if (rings.Running) rings = new RingTrain(this);
        StartCoroutine(rings.Begin());
        stateQ.Clear();
        lastRewindTime = Time;
        ResetDrop();
        return true;
    }

    // the ring train's sequence and its copy of the history, made with the player and begun again at each rewind
    RingTrain rings;

    public Player() => rings = new RingTrain(this);
    readonly List<PosState> ringPath = new(HistoryRoom);

    /// <summary>
    /// The ring train: from the place the player left back to where it landed, a ring every 0.06 s
    /// at one in every (N − 1) / 6 history entries, large at both ends and small in the middle.
    /// Each ring is shifted by how far the player has moved since the jump, so the train follows it.
    /// Its first step copies the history (it runs when the train is started).
    /// </summary>
    sealed class RingTrain : IEnumerator<Wait>
    {
        readonly Player player;
        Vector2 r0;
        int f, k, i;
        bool started;

        public RingTrain(Player p) => player = p;

        /// <summary>True from the start of a train to its last ring.</summary>
        public bool Running { get; private set; }

        public Wait Current => ringGap;
        object System.Collections.IEnumerator.Current => Current;

        public RingTrain Begin()
        {
            started = false;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!Running) return false;
            var p = player;
            var w = p.ringPath;
            if (!started)
            {
                started = true;
                r0 = p.Position.XY();
                w.Clear();
                foreach (var s in p.stateQ) w.Add(s);
                int n = w.Count;
                if (n - 1 < 6) return Running = false;
                f = (n - 1) / 6;
                k = 0;
                i = n - 1;
            }
            for (; i >= 0; i--)
            {
                if (i % f != 0) continue;
                var bs = p.Find<BackgroundSystem>();
                if (bs != null)
                {
                    Vector2 at = w[i].pos.XY() + (p.Position.XY() - r0);
                    float radius = 3f * Math.Abs(k - 3) + 3f;
                    bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Ring, Rgba.Black, 0.12f, radius, 2f, at, 0));
                }
                k++;
                i--;
                return true;
            }
            return Running = false;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() => Running = false;
    }
}
