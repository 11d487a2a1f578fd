using System.Collections;
using System.Numerics;
using Dropwell.Engine.Animation;
using Dropwell.Engine.Core;
using Dropwell.Engine.Sequences;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.SceneCore;

public class AnimationTests
{
    [Theory]
    [InlineData(Ease.OutQuad, 0.75f)]   // 1 − (1 − 0.5)²
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutSine, 0.70710677f)]
    public void A_float_goes_from_where_it_is_to_the_target_with_its_easing(Ease ease, float halfway)
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("o");
        float v = 0.1f;
        h.Scene.Animations.Float(go, () => v, x => v = x, 0.7f, 1f, ease);
        h.Run(0.5f);
        Assert.Equal(0.1f + 0.6f * halfway, v, 4);
        h.Run(0.6f);
        Assert.Equal(0.7f, v);                       // lands exactly on the target
        Assert.Equal(0, h.Scene.Animations.Count);
    }

    [Fact]
    public void Animations_end_with_their_object_and_can_be_awaited()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("o");
        var c = Rgba.White;
        var tw = h.Scene.Animations.Color(go, () => c, x => c = x, Rgba.Black, 1f);
        bool done = false;
        IEnumerator<Wait> S() { yield return tw.WaitForCompletion(); done = true; }
        h.Scene.Sequences.Start(go, S());
        h.Run(1.1f);
        Assert.True(done);
        Assert.Equal(Rgba.Black, c);

        var go2 = h.Scene.Create("p");
        float v = 0;
        h.Scene.Animations.Float(go2, () => v, x => v = x, 1f, 1f);
        h.Run(0.3f);
        h.Scene.Destroy(go2);
        h.Step();                                    // the object lives to the end of this frame
        float at = v;
        h.Run(1f);
        Assert.Equal(at, v, 3);                      // stopped where it was
    }

    [Theory]
    [InlineData(0.3f, true)]    // the last run still going: it is killed and run again in its place
    [InlineData(1.2f, false)]   // the last run over and dropped: it joins the running ones again
    public void A_float_run_again_goes_as_a_new_one_would(float after, bool stillGoing)
    {
        // the same two runs, one with a new animation each time and one with the first run again
        var a = TestHost.Empty();
        var b = TestHost.Empty();
        var goA = a.Scene.Create("o");
        var goB = b.Scene.Create("o");
        float va = 0.1f, vb = 0.1f;
        var first = a.Scene.Animations.Float(goA, () => va, x => va = x, 0.9f, 1f);
        var firstB = b.Scene.Animations.Float(goB, () => vb, x => vb = x, 0.9f, 1f);
        a.Run(after);
        b.Run(after);
        Assert.Equal(stillGoing ? 1 : 0, a.Scene.Animations.Count);

        first.Kill();
        firstB.Kill();
        var again = a.Scene.Animations.Restart(first, 0.2f, 0.5f, Ease.Linear);
        b.Scene.Animations.Float(goB, () => vb, x => vb = x, 0.2f, 0.5f, Ease.Linear);
        Assert.Same(first, again);
        Assert.Equal(1, a.Scene.Animations.Count);   // one entry, last, as a new one would be
        for (int i = 0; i < 40; i++)
        {
            a.Step();
            b.Step();
            Assert.Equal(vb, va);
        }
        Assert.Equal(0.2f, va);
        Assert.True(again.Finished);
        Assert.Equal(0, a.Scene.Animations.Count);
    }

    [Fact]
    public void A_shake_ends_back_on_its_starting_point()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("o", new Vector3(2, 3, 0));
        h.Scene.Animations.Shake(go, 0.5f, 0.4f);
        h.Run(0.25f);
        Assert.NotEqual(new Vector3(2, 3, 0), go.Position);
        Assert.True(Vector3.Distance(new Vector3(2, 3, 0), go.Position) <= 0.4f);
        h.Run(0.3f);
        Assert.Equal(new Vector3(2, 3, 0), go.Position);
    }
}
