/*
 * Feeds simulated touches to a JoyStickController and checks where its plate and stick sit, which
 * axis it reports and how it fades. The tests get their scene from Joystick, queue a touch on the
 * host and then step one frame, because a touch counts only for the step that follows it. Drag
 * distances are given in Unit, so the expected axis is the summed drag in world units divided by a
 * radius of 2, and capped at 1. The last test adds a player to see that bad touch values do not
 * spread from the stick to the drop.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

namespace Dropwell.Tests.Players;

public class JoyStickTests
{
    // The test host's screen is 1280 × 720: the middle line is x = 640, and H / 40 = 18 pixels of drag
    // move the stick one world unit.
    const float Unit = 18f;

    /// <summary>
    /// Steps once before handing the joystick over, so a test's first touch arrives after the
    /// control set has already run a frame. The default state is one of play; the fade test passes
    /// Title instead.
    /// </summary>
    static (PlayerScene ps, JoyStickController js) Joystick(GameSystem.State state = GameSystem.State.EasyLevel)
    {
        var ps = new PlayerScene(state);
        ps.AddControlSet();
        ps.Host.Step();
        return (ps, ps.Scene.Find<JoyStickController>()!);
    }

    /// <summary>
    /// The screen is 1280 wide, so x = 640 still belongs to the left half and 641 is the first
    /// pixel that does not.
    /// </summary>
    [Theory]
    [InlineData(640f, true)]
    [InlineData(641f, false)]
    public void Only_touches_on_the_left_half_and_its_middle_line_place_the_plate(float x, bool drives)
    {
        var (ps, js) = Joystick();
        ps.Host.Touch(new Vector2(x, 180f), TouchPhase.Began);
        ps.Host.Step();

        Assert.Equal(drives, js.Touching);
        // A touch that drives moves the plate under the finger; any other leaves it at its default
        // position.
        var expected = drives ? ps.Scene.View.ScreenToWorld(new Vector2(x, 180f)) : js.defaultPos;
        Assert.Equal(expected, js.PlatePos);
        Assert.Equal(expected, js.Plate!.Position);
        // Placing the plate adds exactly one entry to the host's log, and an ignored touch adds
        // none.
        Assert.Equal(drives ? 1 : 0, ps.Host.Log.Count);
    }

    [Fact]
    public void Drag_beyond_the_radius_keeps_growing_and_must_be_travelled_back()
    {
        var (ps, js) = Joystick();
        var at = new Vector2(200f, 200f);
        ps.Host.Touch(at, TouchPhase.Began);
        ps.Host.Step();
        var plate = js.PlatePos;

        // four units to the right: twice the radius
        ps.Host.Touch(at, TouchPhase.Moved, new Vector2(2 * Unit, 0));
        ps.Host.Step();
        ps.Host.Touch(at, TouchPhase.Moved, new Vector2(2 * Unit, 0));
        ps.Host.Step();
        // CurVec holds the raw sum, 2 + 2 = 4, while the axis is capped at 1 and the stick is
        // drawn no further than 2 units from the plate.
        Assert.Equal(4f, js.CurVec.X, 4);
        Assert.Equal(1f, js.axis.X, 4);
        Assert.Equal(plate + new Vector3(2, 0, 0), js.Stick!.Position);
        Assert.Equal(plate, js.PlatePos);

        // back by the excess: still full deflection; a held finger that does not move changes nothing
        ps.Host.Touch(at, TouchPhase.Moved, new Vector2(-2 * Unit, 0));
        // CurVec falls from 4 to 2, which is exactly the radius, so the axis is still 1.
        ps.Host.Step();
        ps.Host.Touch(at, TouchPhase.Stationary);
        ps.Host.Step();
        Assert.Equal(1f, js.axis.X, 4);

        // One more unit back leaves CurVec at 1, and 1 / 2 gives 0.5. Had the sum been capped at
        // the radius while dragging out, the axis would have left 1 a step earlier.
        ps.Host.Touch(at, TouchPhase.Moved, new Vector2(-Unit, 0));
        ps.Host.Step();
        Assert.Equal(0.5f, js.axis.X, 4);
    }

    [Fact]
    public void Touch_that_slides_in_from_the_right_moves_the_stick_but_not_the_plate()
    {
        var (ps, js) = Joystick();
        // No Began comes first, so nothing places the plate. The drag alone still counts: 18
        // pixels are one unit, half the radius, hence 0.5 upwards.
        ps.Host.Touch(new Vector2(600f, 300f), TouchPhase.Moved, new Vector2(0, Unit));
        ps.Host.Step();

        Assert.True(js.Touching);
        Assert.Equal(js.defaultPos, js.PlatePos);
        Assert.Equal(0.5f, js.axis.Y, 4);
    }

    /// <summary>
    /// With null no touch is queued at all, so a finger that vanishes without an Ended or Canceled
    /// report must rest the stick just the same.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    [InlineData(null)]
    public void Lifting_the_finger_rests_the_joystick_in_that_frame(TouchPhase? lift)
    {
        var (ps, js) = Joystick();
        var at = new Vector2(200f, 200f);
        ps.Host.Touch(at, TouchPhase.Began);
        ps.Host.Step();
        ps.Host.Touch(at, TouchPhase.Moved, new Vector2(Unit, Unit));
        ps.Host.Step();
        // Proves the stick was deflected beforehand; without this the zero axis below would show
        // nothing.
        Assert.NotEqual(Vector2.Zero, js.axis);

        if (lift is { } phase) ps.Host.Touch(at, phase);
        ps.Host.Step();

        Assert.Equal(Vector2.Zero, js.axis);
        Assert.Equal(js.defaultPos, js.Plate!.Position);
        Assert.Equal(js.defaultPos, js.Stick!.Position);
    }

    [Fact]
    public void Fade_has_no_floor_outside_play_and_an_unseen_plate_still_steers()
    {
        var (ps, js) = Joystick(GameSystem.State.Title);
        var plate = js.Plate!.Get<Sprite>()!;
        ps.Host.Run(5f);
        // Outside play alpha drops by about one a second and runs on below zero, and the sprite
        // receives the same negative value.
        Assert.Equal(-5f, js.Alpha, 1);
        Assert.Equal(js.Alpha, plate.Color.A);

        ps.GS.state = GameSystem.State.EasyLevel;
        var at = new Vector2(200f, 200f);
        ps.Host.Touch(at, TouchPhase.Began);
        ps.Host.Step();
        ps.Host.Touch(at, TouchPhase.Moved, new Vector2(Unit, 0));
        ps.Host.Step();
        // Only two frames of play have passed, so alpha is still close to −5, yet the drag already
        // steers at 1 / 2.
        Assert.True(plate.Color.A < 0f);
        Assert.Equal(0.5f, js.axis.X, 4);

        // from −5 it takes about six seconds to show fully
        ps.Host.Run(5.8f);
        // Alpha climbs one a second: −5 + 5.8 is about 0.8, and the next 0.2 s carries it past 1.
        Assert.True(js.Alpha < 1f);
        ps.Host.Run(0.2f);
        Assert.True(js.Alpha >= 1f);
        Assert.Equal(js.Alpha, js.Stick!.Get<Sprite>()!.Color.A);

        // once shown, the colours are no longer rewritten each frame
        plate.Color = plate.Color.WithAlpha(0.5f);
        ps.Host.Step();
        Assert.Equal(0.5f, plate.Color.A);
    }

    // what a broken device or driver might report: no number, no end, or past any window
    public static TheoryData<float, float, float, float> WildTouches => new()
    {
        { float.NaN, 300f, 0f, 0f },
        { -3e35f, 300f, 0f, 0f },
        { 200f, 200f, float.PositiveInfinity, 0f },
        { 200f, 200f, float.NaN, 1f },
        { 200f, 200f, 3e38f, -3e38f },
    };

    /// <summary>
    /// 3e38 is finite but close to the largest float, about 3.4e38, so adding two such values or
    /// squaring one gives infinity. Checking only the incoming numbers for being finite would not
    /// be enough for that row.
    /// </summary>
    [Theory]
    [MemberData(nameof(WildTouches))]
    public void A_touch_of_no_real_place_or_size_keeps_the_controls_and_the_drop_at_real_places(float x, float y, float dx, float dy)
    {
        var (ps, js) = Joystick();
        var player = ps.AddPlayer(3f);
        ps.Host.Step();
        for (int i = 0; i < 30; i++)
        {
            // The same drag is repeated for 29 frames after the Began, so an error that builds up
            // in the summed drag shows as well as one from a single touch.
            ps.Host.Touch(new Vector2(x, y), i == 0 ? TouchPhase.Began : TouchPhase.Moved, new Vector2(dx, dy));
            ps.Host.Step();
            foreach (var v in new[] { js.PlatePos, js.Stick!.Position, js.CurVec, new Vector3(js.axis, 0f), player.Position })
                Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"frame {i}: {v}");
        }
        Assert.True(player.alive);
    }
}
