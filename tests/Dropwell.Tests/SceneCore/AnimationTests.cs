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
