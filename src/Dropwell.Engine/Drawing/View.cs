using System.Numerics;
using Dropwell.Engine.Core;

namespace Dropwell.Engine.Drawing;

/// <summary>
/// The main view: an orthographic camera on the origin that always shows world y from −10 to 10,
/// and as much x as the screen's aspect gives. Screen points are pixels, origin bottom-left, y up.
/// </summary>
public sealed class View
{
    public float halfHeight = 10f;
    public float screenWidth = 1280, screenHeight = 720;
    public Rgba clearColor = Rgba.White;

    public float HalfWidth => halfHeight * screenWidth / screenHeight;
    float PixelsPerUnit => screenHeight / (2 * halfHeight);

    public Vector3 WorldToScreen(Vector3 w) =>
        new(screenWidth * 0.5f + w.X * PixelsPerUnit, screenHeight * 0.5f + w.Y * PixelsPerUnit, 0);

    public Vector3 ScreenToWorld(Vector3 s) =>
        new((s.X - screenWidth * 0.5f) / PixelsPerUnit, (s.Y - screenHeight * 0.5f) / PixelsPerUnit, 0);

    public Vector3 ScreenToWorld(Vector2 s) => ScreenToWorld(new Vector3(s, 0));
}
