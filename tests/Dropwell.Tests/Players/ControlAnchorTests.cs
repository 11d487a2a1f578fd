using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Players;

/// <summary>The control set stays whole on screen, low left and low right, in any window shape.</summary>
public class ControlAnchorTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]     // 4:3
    [InlineData(600, 900)]     // a tall, narrow window
    [InlineData(2560, 720)]    // very wide
    public void The_joystick_and_the_button_are_whole_on_screen_near_the_bottom_corners(int w, int h)
    {
        var host = TestHost.Game();
        host.Input.ScreenWidth = w;
        host.Input.ScreenHeight = h;
        host.EnterState(GameSystem.State.EasyLevel);
        host.Run(0.2f);
        var view = host.Scene.View;
        var joy = host.Scene.Find<JoyStickController>()!;
        var btn = host.Scene.Find<RewindBtn>()!.GameObject.Position;
        const float plateRadius = 2.75f;

        Assert.True(joy.PlatePos.X - plateRadius >= -view.HalfWidth, $"plate at {joy.PlatePos} in ±{view.HalfWidth}");
        Assert.True(btn.X + 1.3f <= view.HalfWidth, $"button at {btn}");
        Assert.Equal(-joy.PlatePos.X, btn.X, 3);
        // as high above the bottom edge as in a 16:9 window, and never further out than there
        Assert.Equal(4f, joy.PlatePos.Y + view.HalfHeight, 3);
        Assert.True(joy.PlatePos.X >= -12f);
        if (w * 9 >= h * 16) Assert.Equal(-12f, joy.PlatePos.X, 3);
    }
}
