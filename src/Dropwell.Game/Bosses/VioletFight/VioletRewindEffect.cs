using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Players;
using Dropwell.Game.Background;

namespace Dropwell.Game.Bosses.VioletFight;

/// <summary>
/// The rainbow ring trail of one rewind: rings run back along the violet's recorded path from its
/// newest point to its oldest, one every 0.07 s, a ninth further round the colour wheel each.
/// </summary>
public sealed class VioletRewindEffect : Component
{
    static readonly Wait ringGap = Wait.Seconds(0.07f);

    public void MakeEffect(Rgba color, Queue<PosState> stateQ) => StartCoroutine(rings.Begin(this, color, stateQ));

    // the train's sequence and its copy of the path, made with the effect (the path at the size of a
    // violet's record) and begun again with each of its lives, so that a rewind's trail, the first
    // of an effect made ahead included, starts without making anything
    [KeepOnRecycle] readonly Rings rings = new();
    [KeepOnRecycle] readonly List<PosState> path = new(Violet.HistoryRoom);

    /// <summary>
    /// Draws the rings. It must be started at once: its first step copies the violet's record,
    /// which the rewinding violet clears right afterwards. Fewer than nine entries draw nothing.
    /// </summary>
    sealed class Rings : IEnumerator<Wait>
    {
        VioletRewindEffect fx = null!;
        Queue<PosState>? record;
        Rgba color;
        Vector2 p0;
        float h, v;
        int f, k, i;
        bool started, done;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public Rings Begin(VioletRewindEffect effect, Rgba c, Queue<PosState> stateQ)
        {
            fx = effect;
            color = c;
            record = stateQ;
            started = done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (done) return false;
            var e = fx.path;
            if (!started)
            {
                started = true;
                p0 = fx.Position.XY();
                e.Clear();
                foreach (var s in record!) e.Add(s);
                record = null;
                int n = e.Count;
                if (n - 1 < 8) return End();
                f = (n - 1) / 8;
                k = 0;
                Rgba.RGBToHSV(color, out h, out _, out v);
                i = n - 1;
            }
            for (; i >= 0; i--)
            {
                if (i % f != 0) continue;
                h += 0.11111111f;
                if (h >= 1f) h -= 1f;
                var c = Rgba.HSVToRGB(h, 1f, v);
                float radius = 3f * Math.Abs(k - 3) + 3f;
                k++;
                var p = e[i].pos.XY() + (fx.Position.XY() - p0);
                var bs = fx.Find<BackgroundSystem>();
                if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Ring, new Rgba(c.R, c.G, c.B, 1f), 0.16f, radius, 1f, p, 0));
                i--;
                Current = ringGap;
                return true;
            }
            return End();
        }

        bool End()
        {
            done = true;
            fx.Scene.Destroy(fx.GameObject);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose()
        {
            done = true;
            record = null;
        }
    }
}
