using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scene;

namespace Dropwell.Game.Content;

/// <summary>The screens: every menu widget and label of the one scene.</summary>
public static class UiContent
{
    public static void Build(Scene scene)
    {
        Label("ScoreText", scene, new Vector3(0, 8.9f, 0), 0.9f);
        Label("TimeText", scene, new Vector3(0, -9.2f, 0), 0.6f);
    }

    static Label Label(string name, Scene scene, Vector3 pos, float size)
    {
        var go = scene.Create(name, pos);
        var l = go.Add<Label>();
        l.size = size;
        l.color = new Rgba(0.2f, 0.2f, 0.2f, 1f);
        l.order = DrawOrder.Ui;
        return l;
    }
}
