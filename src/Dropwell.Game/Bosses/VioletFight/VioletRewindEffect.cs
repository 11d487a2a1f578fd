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

    public void MakeEffect(Rgba color, Queue<PosState> stateQ) => StartCoroutine(EffectCoroutine(color, stateQ));

    /// <summary>
    /// Draws the rings. It must be started at once: its first step copies <paramref name="stateQ"/>,
    /// which the rewinding violet clears right afterwards. Fewer than nine entries draw nothing.
    /// </summary>
    public IEnumerator<Wait> EffectCoroutine(Rgba color, Queue<PosState> stateQ)
    {
        Vector2 p0 = Position.XY();
        PosState[] e = stateQ.ToArray();
        int n = e.Length;
        if (n - 1 < 8)
        {
            Scene.Destroy(GameObject);
            yield break;
        }
        int f = (n - 1) / 8;
        int k = 0;
        Rgba.RGBToHSV(color, out float h, out _, out float v);
        for (int i = n - 1; i >= 0; i--)
        {
            if (i % f != 0) continue;
            h += 0.11111111f;
            if (h >= 1f) h -= 1f;
            var c = Rgba.HSVToRGB(h, 1f, v);
            float radius = 3f * Math.Abs(k - 3) + 3f;
            k++;
            var p = e[i].pos.XY() + (Position.XY() - p0);
            var bs = Find<BackgroundSystem>();
            if (bs != null) bs.AddEffect(bs.MakeEffect(BgrEffect.Type.Ring, new Rgba(c.R, c.G, c.B, 1f), 0.16f, radius, 1f, p, 0));
            yield return ringGap;
        }
        Scene.Destroy(GameObject);
    }
}
