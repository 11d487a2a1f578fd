/*
 * Checks the Blue enemy, its pull on other bodies, its BlueFakeBlock squares and its gravity
 * rings. The sound and volume rules are static functions and are called directly; everything else
 * is played out in a fresh EnemyScene whose host advances the frames, so no state passes from one
 * test to the next. Tests of the pull set speeds to 0 so that a change of position can only come
 * from gravity. Times are read from the scene clock, and their ranges leave room for the frame in
 * which an event lands.
 */
using System.Numerics;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Blues;
using Dropwell.Game.Enemies.Greens;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Enemies;

public class BlueTests
{
    /// <summary>
    /// Height outweighs sideways distance: (12, 8) still counts as up although x is larger, and
    /// only a small y such as 0.5 lets the side decide. The last row lies about 1.03 from the
    /// centre and yields no key.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "Audios/blackhole_up")]
    [InlineData(12f, 8f, "Audios/blackhole_up")]
    [InlineData(12f, 0.5f, "Audios/blackhole_right")]
    [InlineData(-24f, 0f, "Audios/blackhole_left")]
    [InlineData(3f, -16f, "Audios/blackhole_down")]
    [InlineData(0.5f, -0.9f, null)]
    public void The_sound_follows_the_side_it_comes_from(float x, float y, string? key)
    {
        Assert.Equal(key, Blue.SoundKeyFor(new Vector3(x, y, 0)));
    }

    /// <summary>
    /// The rows fit a slope of 3 from either end with a cap at 0.7: phase 0.1 gives 0.3, and 0.5 +
    /// 4/15 is 0.2333 short of 1, where 3 × 0.2333 just reaches the cap.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(0.5f + 4f / 15f, 0.7f)]
    [InlineData(0.1f, 0.3f)]
    public void The_volume_is_silent_at_both_ends_and_capped_in_the_middle(float phase, float volume)
    {
        Assert.Equal(volume, Blue.VolumeAt(phase), 4);
    }

    [Fact]
    public void Crosses_through_the_centre_and_dies_with_score_at_the_opposite_point()
    {
        var s = new EnemyScene();
        var b = s.Spawn<Blue>("Prefabs/Enemies/Blue", new Vector3(0, 10, 0));
        // At 3 units per second the 10 units to the centre take 3.33 s and the opposite point is
        // reached at 6.67 s, which the two time ranges bracket.
        b.speed = 3f;
        var ec = b.GetComponent<EnemyController>()!;
        Assert.True(s.Host.RunUntil(() => b.Position.Y <= 0, 4f));
        Assert.InRange(s.Scene.Clock.Time, 3.33f, 3.36f);
        Assert.True(s.Host.RunUntil(() => ec.killed, 4f));
        Assert.InRange(s.Scene.Clock.Time, 6.66f, 6.72f);
        Assert.InRange(b.Position.Y, -10.06f, -9.99f); // within a frame of travel
        Assert.Equal(1f, s.GS.ScoreCount);
    }

    /// <summary>
    /// The expected value is gPower / distance^1.3 × 0.02: at distance 2 that is 30 / 2.462 × 0.02
    /// = 0.2437. At 0.01 the formula would far overshoot, so the step is cut to the remaining
    /// distance.
    /// </summary>
    [Theory]
    // distance to the blue, the expected pull in one 0.02 s frame with gPower 30
    [InlineData(2f, 0.2437f)]
    [InlineData(1f, 0.6f)]
    [InlineData(0.01f, 0.01f)] // never carried past the centre
    [InlineData(0f, 0f)] // no direction, no pull
    public void Pulls_reds_by_gPower_over_distance_to_the_1_3(float distance, float pulled)
    {
        var s = new EnemyScene();
        var b = s.Spawn<Blue>("Prefabs/Enemies/Blue", new Vector3(5, 0, 0));
        b.speed = 0f;
        b.gPower = 30f;
        var r = s.Spawn<Red>("Prefabs/Enemies/Red", new Vector3(5 - distance, 0, 0));
        r.speed = 0f;
        s.Host.Step(0.02f); // set-up of both; the first pull happens here too
        // The red goes back to its start because the set-up frame has already pulled it; only the
        // next frame is measured.
        r.GameObject.Position = new Vector3(5 - distance, 0, 0);
        s.Host.Step(0.02f);
        Assert.Equal(pulled, r.Position.X - (5 - distance), 3);
        Assert.False(float.IsNaN(r.Position.X));
    }

    [Fact]
    public void Pulls_the_player_and_oranges_but_not_greens()
    {
        var s = new EnemyScene();
        var b = s.Spawn<Blue>("Prefabs/Enemies/Blue", Vector3.Zero);
        b.speed = 0f;
        var pl = s.SpawnPlayer(new Vector3(-4, 0, 0));
        var o = s.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(0, 4, 0));
        o.speed = 0f;
        var g = s.Spawn<Green>("Prefabs/Enemies/Green/Green", new Vector3(4, 0, 0));
        g.speed = 0f;
        s.Host.Steps(2);
        Assert.True(pl.Position.X > -4f);
        Assert.True(o.Position.Y < 4f);
        // Compared without tolerance, so even a tiny pull on the green fails the test.
        Assert.Equal(4f, g.Position.X);
    }

    [Fact]
    public void Squares_fade_in_then_are_sucked_in_and_outlive_their_mother()
    {
        var s = new EnemyScene();
        var mother = s.Scene.Create("Mother", new Vector3(10, 0, 0));
        var sq = s.Spawn<BlueFakeBlock>("Prefabs/BlueFakeBlock", new Vector3(0.5f, 0.5f, 0));
        sq.mother = mother;
        var sprite = sq.GetComponent<Dropwell.Engine.Drawing.Sprite>()!;
        s.Host.Run(0.5f);
        Assert.InRange(sprite.Color.A, 0.48f, 0.5f);
        s.Host.Run(0.3f);
        Assert.True(sq.Position.X > 0.5f);
        s.Scene.Destroy(mother);
        // The frame of the removal passes before the position is noted, so the check covers only
        // squares whose mother is already gone.
        s.Host.Step();
        var at = sq.Position;
        s.Host.Run(0.2f);
        Assert.Equal(at, sq.Position);
        Assert.True(s.Host.RunUntil(() => !sq.IsAlive, 0.6f));
    }

    [Fact]
    public void Squares_take_the_blue_s_colour_unless_their_creator_gives_its_own()
    {
        var s = new EnemyScene();
        var own = s.Spawn<BlueFakeBlock>("Prefabs/BlueFakeBlock", Vector3.Zero);
        var given = s.Spawn<BlueFakeBlock>("Prefabs/BlueFakeBlock", Vector3.Zero);
        var violet = new Dropwell.Engine.Core.Rgba(0.5f, 0.1f, 0.7f, 1f);
        // The colour is given before the first frame, and that frame must not replace it with the
        // blue's own.
        given.SetColor(violet);
        s.Host.Step();
        AssertRgb(StandardColors.Adjust(EnemyColors.BlueColor), own.Color);
        AssertRgb(StandardColors.Adjust(violet), given.Color);
    }

    /// <summary>
    /// Alpha is left out because squares start transparent and fade in.
    /// </summary>
    static void AssertRgb(Dropwell.Engine.Core.Rgba want, Dropwell.Engine.Core.Rgba got)
    {
        Assert.Equal(want.R, got.R, 4);
        Assert.Equal(want.G, got.G, 4);
        Assert.Equal(want.B, got.B, 4);
    }

    [Fact]
    public void Gravity_rings_hand_over_each_second_and_draw_from_G_and_Alpha()
    {
        var s = new EnemyScene();
        var b = s.Spawn<Blue>("Prefabs/Enemies/Blue", new Vector3(-24, 0, 0));
        s.Host.Run(0.5f);
        var ring = b.GameObject.FindChild("BlueGraviteMat")!.Get<GraviteMatController>()!;
        var sprite = ring.GetComponent<Dropwell.Engine.Drawing.Sprite>()!;
        // A ring's object can be reused after it dies, so this reference may come back alive as
        // another ring; a higher Life tells the two apart.
        int life = ring.GameObject.Life;
        float g = sprite.Material.GetFloat("_G");
        Assert.Equal(MathF.Sqrt(1.5f), g, 1);
        Assert.Equal(ring.baseSize * g, sprite.Size.X, 4);
        s.Host.Run(0.75f); // the first ring has handed over and is fading
        Assert.True(ring.Handed);
        Assert.True(sprite.Color.A < ring.ringColor.A);
        s.Host.Run(1f);
        // gone, or already built on again as a later ring
        Assert.True(!ring.IsAlive || ring.GameObject.Life > life);
        // Two rings can overlap while the older one fades after handing over, but there is never a
        // gap without one.
        Assert.InRange(s.Scene.Count<GraviteMatController>(), 1, 2);
    }
}
