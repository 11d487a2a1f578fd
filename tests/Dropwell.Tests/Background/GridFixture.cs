using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Game.Background;
using Dropwell.Game.Content;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Background;

/// <summary>A background grid alone in a scene, its opening ring cleared, on a black background.</summary>
public sealed class GridFixture
{
    public TestHost Host { get; } = TestHost.Empty();
    public BackgroundSystem BS { get; }
    public const float Now = 10f;

    public GridFixture(Rgba? background = null)
    {
        BackgroundTemplates.Register(Host.Scene.Templates);
        BS = Host.Scene.Create("BackgroundSystem").Add<BackgroundSystem>();
        Host.Step();
        BS.Effect.Clear();
        BS.bgrColor = background ?? Rgba.Black;
    }

    /// <summary>An effect that is <paramref name="phase"/> into its life at <see cref="Now"/>.</summary>
    public BgrEffect At(float phase, BgrEffect.Type type, Rgba color, float strength, float radius, Vector2 pos, float life = 1f, int memIndex = 0) =>
        new(Now - phase * life, type, color, strength, radius, life, pos, memIndex, ++made);

    long made;

    public BgrEffect Add(BgrEffect e)
    {
        BS.AddEffect(e);
        return e;
    }

    public void Compose() => BS.CalcColor(Now);

    public Rgba this[int x, int y] => BS.GetBlockColor(new Vec2i(x, y));

    /// <summary>How far a block moved from black towards white (the red channel).</summary>
    public float Lit(int x, int y) => this[x, y].R;

    public static IEnumerable<Vec2i> All()
    {
        for (int x = 0; x < BackgroundSystem.Columns; x++)
            for (int y = 0; y < BackgroundSystem.Rows; y++)
                yield return new Vec2i(x, y);
    }
}
