using Dropwell.Engine.Scenes;
using Dropwell.Game.Ui;

namespace Dropwell.Game.Content;

/// <summary>The menu focus of keys and pads, and the pause screen.</summary>
public static class ComfortContent
{
    public static void Build(Scene scene)
    {
        // over every button, under nothing: the focus must never be hidden by what it marks
        MenuFocus.Build(scene, UiTuning.Ink, Engine.Core.Rgba.White, DrawOrder.Ui + 20);
    }
}
