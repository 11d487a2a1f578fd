/*
 * Moves an object carrying a trail and compares the stored points with what should be there after
 * each stretch of steps. The long test keeps a simple list by the same rules next to the trail and
 * compares the two on every frame; the others check who records points and what hiding does. Point
 * 0 is the oldest and the highest index the newest.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.SceneCore;

/// <summary>What a trail keeps of its object's path, frame by frame.</summary>
public sealed class TrailTests
{
    [Fact]
    public void A_trail_keeps_the_points_of_its_time_as_a_plain_list_would_through_growth_and_wrapping()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("mover", Vector3.Zero);
        var trail = go.Add<Trail>();
        // The fixed seed makes the path the same on every run, so a failure can be repeated.
        var rng = new Random(11);
        var plain = new List<(Vector2 p, double t)>();
        for (int frame = 0; frame < 3000; frame++)
        {
            // bursts of long life (the ring grows to hundreds), short life (it wraps), and pauses (the last point moves)
            int phase = frame / 400 % 3;
            trail.Lifetime = phase == 0 ? 6f : phase == 1 ? 0.3f : 1.5f;
            float speed = frame % 97 < 20 ? 0.005f : (float)rng.NextDouble() * 0.5f;
            go.LocalPosition += new Vector3(speed, speed * 0.5f, 0);
            // room made ahead in the middle of a life, the ring wrapped, keeps its points in order
            if (frame == 1234) trail.MakeRoom(700);
            h.Step();

            double now = h.Scene.Clock.TimeExact;
            var p3 = go.Position;
            var p = new Vector2(p3.X, p3.Y);
            // Points exactly as old as the lifetime stay; only older ones go, and this happens
            // before the new point is placed.
            plain.RemoveAll(e => now - e.t > trail.Lifetime);
            // A point too close to the last one replaces it and takes the new time, but a lone
            // point is kept and a second one added.
            if (plain.Count > 1 && Vector2.DistanceSquared(plain[^1].p, p) < trail.MinVertexDistance * trail.MinVertexDistance) plain[^1] = (p, now);
            else plain.Add((p, now));

            Assert.Equal(plain.Count, trail.PointCount);
            for (int i = 0; i < plain.Count; i++) Assert.Equal(plain[i].p, trail.Point(i));
        }
    }

    [Fact]
    public void A_trail_fed_by_its_owner_records_only_what_the_owner_gives_it_and_once_given_back_records_again()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("mover", Vector3.Zero);
        var trail = go.Add<Trail>();
        trail.FedByOwner = true;
        for (int i = 1; i <= 3; i++)
        {
            go.LocalPosition = new Vector3(i, 0, 0);
            h.Step();
        }
        Assert.Equal(0, trail.PointCount);
        // Recorded by hand at a place the object never visited, so the point can only have come
        // from this call.
        trail.RecordPoint(h.Scene.Clock, new Vector2(7, 7));
        Assert.Equal(1, trail.PointCount);
        trail.FedByOwner = false;
        go.LocalPosition = new Vector3(4, 0, 0);
        h.Step();
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector2(4, 0), trail.Point(1));
    }

    [Fact]
    public void A_hidden_trail_keeps_no_point_and_shown_again_starts_from_its_head()
    {
        var h = TestHost.Empty();
        var go = h.Scene.Create("mover", Vector3.Zero);
        var trail = go.Add<Trail>();
        trail.Lifetime = 10f;
        void Move(int frames) { for (int i = 0; i < frames; i++) { go.LocalPosition += new Vector3(0.1f, 0, 0); h.Step(); } }
        Move(30);
        // The long lifetime keeps any point from expiring, so thirty moves leave thirty points.
        Assert.Equal(30, trail.PointCount);
        trail.Visible = false;
        Move(30);
        Assert.Equal(0, trail.PointCount);
        trail.Visible = true;
        Move(2);
        Assert.Equal(2, trail.PointCount);
        // The oldest point lies one move behind the object, where it stood in the first visible
        // frame, not where it was hidden.
        Assert.Equal(new Vector2(go.Position.X - 0.1f, 0), trail.Point(0));
    }
}
