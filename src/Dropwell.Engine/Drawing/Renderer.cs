using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;

namespace Dropwell.Engine.Drawing;

/// <summary>Something the host draws. Lower <see cref="Order"/> is drawn first; ties keep creation order.</summary>
public abstract class Renderer : Component
{
    public int Order;
    public Rgba Color = Rgba.White;
    public bool Visible = true;
    /// <summary>Screen-space widgets are drawn after the world, in their own order.</summary>
    public bool ScreenSpace;
    [KeepOnRecycle] MaterialParams? material;

    /// <summary>The renderer's named parameters, made on first use.</summary>
    public MaterialParams Material => material ??= new();

    protected internal override void OnRecycle() => material?.Clear();
}
