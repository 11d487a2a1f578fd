using System.Numerics;
using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// The main view: an orthographic camera on the origin that shows world y from −10 to 10 and as
/// much x as the screen's aspect gives. On a narrow (portrait) screen it zooms out so that x from
/// −<see cref="MinHalfWidth"/> to <see cref="MinHalfWidth"/> (the field with its border) stays visible.
/// Screen points are pixels, origin bottom-left, y up.
/// </summary>
public sealed class View
{
    public float BaseHalfHeight = 10f;
    public float MinHalfWidth = 13f;
    public float ScreenWidth = 1280, ScreenHeight = 720;
    public Rgba ClearColor = Rgba.White;

    public float Aspect => ScreenHeight > 0 ? ScreenWidth / ScreenHeight : 1f;

    /// <summary>Half the visible height, world units: 10, or more on narrow screens.</summary>
    public float HalfHeight => MathF.Max(BaseHalfHeight, MinHalfWidth / Aspect);

    public float HalfWidth => HalfHeight * Aspect;
    float PixelsPerUnit => ScreenHeight / (2 * HalfHeight);

    public Vector3 WorldToScreen(Vector3 w) =>
        new(ScreenWidth * 0.5f + w.X * PixelsPerUnit, ScreenHeight * 0.5f + w.Y * PixelsPerUnit, 0);

    public Vector3 ScreenToWorld(Vector3 s) =>
        new((s.X - ScreenWidth * 0.5f) / PixelsPerUnit, (s.Y - ScreenHeight * 0.5f) / PixelsPerUnit, 0);

    public Vector3 ScreenToWorld(Vector2 s) => ScreenToWorld(new Vector3(s, 0));
}
