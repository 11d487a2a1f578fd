using Dropwell.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;

namespace Dropwell.Desktop.Rendering;

/// <summary>
/// The picture of <c>--screenshot</c>: the frame drawn once more into a target of the back buffer's
/// size and saved as a PNG.
/// </summary>
public sealed class ScreenshotSaver : IDisposable
{
    RenderTarget2D? target;

    /// <summary>Where the screenshot went, once saved.</summary>
    public string? Saved { get; private set; }

    /// <summary>Set when the screenshot could not be saved (the reason went to the console's error stream).</summary>
    public bool Failed { get; private set; }

    /// <summary>Draws the frame with <paramref name="draw"/> into the target and saves it as <paramref name="file"/>.</summary>
    public void Take(GraphicsDevice gd, Action draw, string file)
    {
        var pp = gd.PresentationParameters;
        if (target == null || target.Width != pp.BackBufferWidth || target.Height != pp.BackBufferHeight)
        {
            target?.Dispose();
            target = new RenderTarget2D(gd, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None);
        }
        gd.SetRenderTarget(target);
        draw();
        gd.SetRenderTarget(null);
        Save(target, file);
    }

    void Save(RenderTarget2D shot, string file)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var fs = File.Create(file);
            shot.SaveAsPng(fs, shot.Width, shot.Height);
            Saved = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"dropwell: Cannot save the screenshot {SafeText.Escape(file)}: {SafeText.Clip(e.Message, 300)}");
            Failed = true;
        }
    }

    public void Dispose()
    {
        target?.Dispose();
        target = null;
    }
}
