/*
 * Checks where the markers for a boss's out-of-view drops are put and when they show. The first
 * tests feed points straight to BossEdgeMarkers.Place, which needs no scene. The others build the
 * whole game with TestHost, step it once, enter a state, let it run for a moment, and then read
 * the live BossEdgeMarkers object and its sprites.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Shared;
using Dropwell.Game.Ui.Playing;
using Dropwell.Tests.Support;
using State = Dropwell.Game.Flow.GameSystem.State;

namespace Dropwell.Tests.Ui;

/// <summary>The markers at the view's edge for the boss's drops out of view.</summary>
public sealed class BossEdgeMarkerTests
{
    /// <summary>
    /// Half the view's width and height, and how far inside the edge a marker stays: its centre
    /// reaches at most 17.78 - 0.8 = 16.98 across and 10 - 0.8 = 9.2 up.
    /// </summary>
    const float W = 17.78f, H = 10f, Inset = 0.8f;

    [Theory]
    // inside the view, even right at its edge: no marker
    [InlineData(0f, 0f, false, 0f, 0f, 0f)]
    [InlineData(17.7f, -9.9f, false, 0f, 0f, 0f)]
    [InlineData(-17.78f, 10f, false, 0f, 0f, 0f)]
    // past each side: on that side, level with the part, pointing straight out
    [InlineData(30f, 2f, true, 16.98f, 2f, 0f)]
    [InlineData(-52f, -3f, true, -16.98f, -3f, 180f)]
    [InlineData(4f, 12f, true, 4f, 9.2f, 90f)]
    [InlineData(-6f, -10.5f, true, -6f, -9.2f, -90f)]
    // just past a side near a corner: still on that side, held inside the corner
    [InlineData(18f, 9.9f, true, 16.98f, 9.2f, 34.46f)]
    // past a corner: in the corner, pointing at it
    [InlineData(21.98f, 13.2f, true, 16.98f, 9.2f, 38.66f)]
    [InlineData(-19.98f, -12.2f, true, -16.98f, -9.2f, -135f)]
    [InlineData(-20f, 40f, true, -16.98f, 9.2f, 95.6f)]
    public void A_part_is_marked_at_the_nearest_point_of_the_edge_pointing_at_it(float px, float py, bool marked, float ax, float ay, float degrees)
    {
        // The angle runs from the marker to the part, not from the view's centre: for (18, 9.9)
        // the marker is held at (16.98, 9.2), leaving (1.02, 0.7), which is 34.46 degrees.
        bool m = BossEdgeMarkers.Place(new Vector2(px, py), W, H, Inset, out var at, out float angle);
        Assert.Equal(marked, m);
        // The zeros in the unmarked rows are only fillers, as place and angle are compared for
        // marked parts alone.
        if (!marked) return;
        Assert.Equal(ax, at.X, 3);
        Assert.Equal(ay, at.Y, 3);
        Assert.Equal(degrees, angle * 180f / MathF.PI, 1);
    }

    [Fact]
    public void A_part_with_no_place_is_not_marked()
    {
        // A y of 30 lies well past the top, so it is the NaN alone that must rule the marker out.
        Assert.False(BossEdgeMarkers.Place(new Vector2(float.NaN, 30f), W, H, Inset, out _, out _));
        Assert.False(BossEdgeMarkers.Place(new Vector2(float.PositiveInfinity, 0f), W, H, Inset, out _, out _));
    }

    [Fact]
    public void The_twins_coming_in_from_both_sides_are_marked_in_their_colour_and_the_markers_go_with_the_level()
    {
        var h = TestHost.Game(3);
        h.Step();
        h.EnterState(State.MemoryLevel, 7);
        h.Run(0.3f);
        var markers = h.Scene.Find<BossEdgeMarkers>()!;
        var v = h.Scene.View;
        Assert.Equal(2, markers.Shown);
        // Shown markers come first in the list; sorting them keeps the test free of which twin got
        // which.
        var xs = markers.markers.Take(2).Select(m => m.Position.X).OrderBy(x => x).ToArray();
        Assert.Equal(-(v.HalfWidth - UiTuning.MarkerInset), xs[0], 3);
        Assert.Equal(v.HalfWidth - UiTuning.MarkerInset, xs[1], 3);
        var disc = markers.markers[0].Get<Sprite>()!;
        Assert.True(disc.Visible);
        // Alpha is levelled on both sides, so only the hue is compared.
        Assert.Equal(VioletTuning.Color.WithAlpha(1f), disc.Color.WithAlpha(1f));
        Assert.False(markers.markers[2].Get<Sprite>()!.Visible);

        h.EnterState(State.Menu);
        h.Run(1f);
        Assert.Equal(0, markers.Shown);
        Assert.All(markers.markers, m => Assert.False(m.Get<Sprite>()!.Visible));
    }

    [Fact]
    public void No_marker_shows_while_every_part_is_in_view_nor_in_an_arcade_level()
    {
        var h = TestHost.Game(3);
        h.Step();
        h.EnterState(State.EasyLevel);
        h.Run(3f);
        var markers = h.Scene.Find<BossEdgeMarkers>()!;
        Assert.Equal(0, markers.Shown);
        // the pong boss's paddles stand on the field from the start
        h.GS.PlayerObj!.Get<Dropwell.Game.Players.Player>()!.Kill();
        h.EnterState(State.Ending);
        h.EnterState(State.MemoryLevel, 2);
        h.Run(1f);
        Assert.Equal(0, markers.Shown);
    }

    [Fact]
    public void Its_frames_allocate_nothing()
    {
        var h = TestHost.Game(3);
        h.Step();
        h.EnterState(State.MemoryLevel, 7);
        h.Run(0.3f);
        var markers = h.Scene.Find<BossEdgeMarkers>()!;
        // OnUpdate is called directly, which leaves the rest of the scene's frame out of the
        // count.
        Assert.Equal(0, Allocation.Fewest(() => { for (int i = 0; i < 100; i++) markers.OnUpdate(); }));
    }
}
