using System.Collections;
using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scene;
using Dropwell.Engine.Sequences;

namespace Dropwell.Game.Background;

/// <summary>The background light grid: its effects and its colour.</summary>
public sealed class BackgroundSystem : Component
{
    public readonly List<BgrEffect> Effect = new();
    public Rgba bgrColor = Rgba.White;

    /// <summary>Makes an effect record that starts now.</summary>
    public BgrEffect MakeEffect(BgrEffect.Type type, Rgba c, float s, float r, float l, Vector2 p, int mI = 0) =>
        new(t, type, c, s, r, l, p, mI);

    public void AddEffect(BgrEffect be)
    {
        if (be.strength != 0 && be.life != 0) Effect.Add(be);
    }

    public override void OnUpdate()
    {
        Scene.View.clearColor = bgrColor;
    }

    public IEnumerator SetBgrColorCoroutine(Rgba c)
    {
        yield return Wait.Seconds(1f);
        Scene.Animations.Color(gameObject, () => bgrColor, v => bgrColor = v, c, 1f);
        yield return Wait.Seconds(1f);
    }
}
