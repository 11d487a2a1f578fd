using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Widgets;

namespace Dropwell.Game.Ui;

/// <summary>A button sinks a little while the pointer holds it down, so a press is felt before the click lands.</summary>
public sealed class PressLook : Component
{
    /// <summary>Size while held: small enough to stay on the press point, large enough to be seen.</summary>
    public float pressedScale = 0.94f;
    Vector3 restScale;

    public override void OnStart()
    {
        restScale = GameObject.LocalScale;
        var im = GetComponent<Picture>();
        if (im == null) return;
        im.PointerDown += Down;
        im.PointerUp += Up;
    }

    void Down(Picture _) => GameObject.LocalScale = restScale * pressedScale;
    void Up(Picture _) => GameObject.LocalScale = restScale;
}
