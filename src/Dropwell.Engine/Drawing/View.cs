using System.Numerics;
using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// The main view: an orthographic camera on the origin that shows world y from −10 to 10 and as
/// much x as the screen's aspect gives. On a narrow (portrait) screen it zooms out so that x from
/// −<see cref="minHalfWidth"/> to <see cref="minHalfWidth"/> (the field with its border) stays visible.
/// Screen points are pixels, origin bottom-left, y up.
/// </summary>
public sealed class View
{
    public float baseHalfHeight = 10f;
    public float minHalfWidth = 13f;
    public float screenWidth = 1280, screenHeight = 720;
    public Rgba clearColor = Rgba.White;

    public float Aspect => screenHeight > 0 ? screenWidth / screenHeight : 1f;

    /// <summary>Half the visible height, world units: 10, or more on narrow screens.</summary>
    public float halfHeight => MathF.Max(baseHalfHeight, minHalfWidth / Aspect);

    public float HalfWidth => halfHeight * Aspect;
    float PixelsPerUnit => screenHeight / (2 * halfHeight);

    public Vector3 WorldToScreen(Vector3 w) =>
        new(screenWidth * 0.5f + w.X * PixelsPerUnit, screenHeight * 0.5f + w.Y * PixelsPerUnit, 0);

    public Vector3 ScreenToWorld(Vector3 s) =>
        new((s.X - screenWidth * 0.5f) / PixelsPerUnit, (s.Y - screenHeight * 0.5f) / PixelsPerUnit, 0);

    public Vector3 ScreenToWorld(Vector2 s) => ScreenToWorld(new Vector3(s, 0));
}
