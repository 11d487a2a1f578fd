/*
 * Checks what happens when two violets meet: a young one dies, costs the boss ten health and may
 * leave a replacement at its home point, while an old one returns along its own record of
 * positions and costs nothing. The tests build a fresh VioletScene, place twins by hand, let time
 * pass until they count as young or old, and then touch them together within one frame. Live lists
 * the violets oldest first, so the replacements can be told apart by index. Other tests cover
 * sides, headings, the ring trail, the rewind mark, small drops and allocations.
 */
using System.Numerics;
using Dropwell.Engine.Audio;
using Dropwell.Engine.Core;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Background;
using Dropwell.Game.Bosses.VioletFight;
using Dropwell.Game.Content;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using Dropwell.Game.Enemies.Oranges;
using Dropwell.Game.Enemies.Reds;
using Dropwell.Game.Shared;

namespace Dropwell.Tests.Bosses.VioletFight;

public class VioletTests
{
    [Fact]
    public void Young_twins_that_meet_cost_ten_each_and_come_back_from_home_points_moved_a_tenth_in()
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 100, 0));
        var left = s.Twin(new Vector3(-52, 0, 0));
        var right = s.Twin(new Vector3(52, 0, 0));
        // One second is too short for canRewind to be set, so both twins still count as young when
        // they touch.
        s.Host.Run(1f);
        s.Touch(left, right);

        Assert.Equal(80f, s.GS.bossHealth);
        Assert.True(left.Controller!.killed && right.Controller!.killed);
        var next = s.Live();
        Assert.Equal(2, next.Count);
        Assert.All(next, v => Assert.False(v.starting));
        // each comes back at its creator's home point and will come back nearer still
        Assert.Equal(new Vector3(-52, 0, 0), next[0].Position);
        // The home point shrinks by a tenth per death: 52 * 0.9 = 46.8 here, and 46.8 * 0.9 =
        // 42.12 after the second meeting below.
        Assert.Equal(-46.8f, next[0].basicPos.X, 4);
        Assert.Equal(new Vector3(52, 0, 0), next[1].Position);
        Assert.Equal(46.8f, next[1].basicPos.X, 4);
        Assert.DoesNotContain(s.Host.Log, l => l is "Left" or "Right");

        // the replacements start young: meeting at once costs 20 more, home points shrink again
        s.Host.Step();
        s.Touch(next[0], next[1]);
        Assert.Equal(60f, s.GS.bossHealth);
        Assert.Equal(new[] { -42.12f, 42.12f }, s.Live().Select(v => MathF.Round(v.basicPos.X, 2)));
    }

    /// <summary>
    /// With the player mark 1000 units up and no turn rate, both twins fly parallel and cannot meet
    /// before Touch moves one. The 2.5 seconds are more than the two that a rewind goes back.
    /// </summary>
    [Fact]
    public void Old_twins_that_meet_rewind_to_where_they_were_two_seconds_before_with_sound_on_their_side()
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 1000, 0));
        var left = s.Twin(new Vector3(-5, 0, 0), speed: 3f);
        var right = s.Twin(new Vector3(5, 0, 0), speed: 3f);
        s.Host.Run(2.5f);
        Assert.True(left.canRewind && right.canRewind);
        s.Touch(left, right);

        Assert.Equal(100f, s.GS.bossHealth);
        var next = s.Live();
        Assert.Equal(2, next.Count);
        // they flew straight up at 3 units a second: two seconds ago is 6 units lower
        Assert.InRange(Vector3.Distance(new Vector3(-5, left.Position.Y - 6f, 0), next[0].Position), 0f, 0.06f);
        // Touch has just put the right twin beside the left one, but the replacement appears at
        // the recorded place, so the move made for the touch does not count.
        Assert.Equal(right.rewindPos, next[1].Position);
        Assert.Equal(new Vector3(-5, 0, 0), next[0].basicPos); // a rewind keeps the home point
        Assert.Equal(new Vector3(5, 0, 0), next[1].basicPos);
        Assert.Equal(new[] { "Left", "Right" }, s.Host.Log.Where(l => l is "Left" or "Right"));

        var sounds = s.Scene.FindAll<AudioSource>().Where(a => a.Clip?.Name.Contains("rewind_boss") == true).ToList();
        Assert.Equal(new[] { -1f, 1f }, sounds.Select(a => a.Pan));
        Assert.All(sounds, a => Assert.Equal(0.5f, a.Volume));
        // the record went with the rewind; each rewind leaves its ring trail
        Assert.Equal(0, left.RecordCount);
        Assert.Equal(2, s.Scene.FindAll<VioletRewindEffect>().Count);
    }

    /// <summary>
    /// Health is taken only for young deaths, so an old twin changes both the cost and the outcome.
    /// With 20 health and two young twins, the deaths take it to 10 and then 0 and nothing is left.
    /// With 20 and one old twin, the single death leaves 10, and the pair goes on as one rewound
    /// and one replaced violet.
    /// </summary>
    [Theory]
    // boss health before, whether the twin is old, health after, violets left
    [InlineData(30f, false, 10f, 1)] // 30 → 20 leaves a replacement, 20 → 10 does not
    [InlineData(20f, false, 0f, 0)] // the last meeting: both go, and the boss with them
    [InlineData(20f, true, 10f, 2)] // the twin rewinds and stays: the young one must come back, or the boss could never be hurt again
    [InlineData(10f, true, 0f, 1)] // the boss is beaten; only the rewind's replacement appears
    [InlineData(40f, true, 30f, 2)]
    public void A_young_death_comes_back_only_while_the_boss_can_still_be_beaten(float before, bool twinOld, float after, int left)
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 100, 0));
        var a = s.Twin(new Vector3(-52, 0, 0));
        // The first twin ages alone before the second exists, so at the touch it is about 3
        // seconds old and the other only half a second.
        if (twinOld) s.Host.Run(2.5f);
        var b = s.Twin(new Vector3(52, 0, 0));
        s.Host.Run(0.5f);
        // Health is set just before the touch, so that the meeting alone decides the value checked
        // afterwards.
        s.GS.bossHealth = before;
        s.Touch(a, b);

        Assert.Equal(after, s.GS.bossHealth);
        Assert.Equal(left, s.Live().Count);
        if (after == 0f) Assert.True(s.Host.RunUntil(() => s.GS.state == GameSystem.State.MemoryWinning, 5f));
    }

    [Fact]
    public void A_young_death_called_alone_at_twenty_leaves_no_replacement()
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 100, 0));
        var a = s.Twin(new Vector3(-52, 0, 0));
        s.Host.Step();
        s.GS.bossHealth = 20f;
        // Rewind returns false when the violet dies instead of going back. The second call below
        // also returns false, but takes no health because the violet is already killed.
        Assert.False(a.Rewind());
        Assert.Equal(10f, s.GS.bossHealth);
        Assert.Empty(s.Live());
        // and a dead violet answers no second touch in the same frame
        Assert.False(a.Rewind());
        Assert.Equal(10f, s.GS.bossHealth);
    }

    /// <summary>
    /// The side is settled in the step after creation, so the loop steps once per twin. The twins
    /// stand 3 units apart to keep them from touching.
    /// </summary>
    [Fact]
    public void The_side_follows_the_parity_of_the_scenes_running_count()
    {
        var s = new VioletScene();
        var sides = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            var v = s.Twin(new Vector3(-52 + 3 * i, 0, 0));
            s.Host.Step();
            sides.Add(v.isRightOne);
        }
        Assert.Equal(new[] { false, true, false }, sides);
        Assert.Equal(3, VioletCount.Of(s.Scene).cnt);

        // replacements take the next numbers, so the left one's may come out on the right
        s.Host.Run(2.5f);
        var all = s.Live();
        // Both are old by now and rewind, which keeps their home points and lets the test match
        // replacements to creators. They are the fourth and fifth violets of the scene, so the
        // first one's replacement is right and the second one's is left.
        s.Touch(all[0], all[1]);
        s.Host.Step();
        var next = s.Live().Where(v => !v.starting).ToList();
        Assert.True(next.Single(v => v.basicPos == all[0].basicPos).isRightOne);
        Assert.False(next.Single(v => v.basicPos == all[1].basicPos).isRightOne);

        // another scene counts from the start
        var other = new VioletScene();
        var first = other.Twin(Vector3.Zero);
        other.Host.Step();
        Assert.False(first.isRightOne);
    }

    [Fact]
    public void With_the_player_gone_a_violet_keeps_to_its_last_heading()
    {
        var s = new VioletScene();
        var pl = s.Scene.Instantiate("Prefabs/Player", new Vector3(0, 5, 0))!;
        s.GS.PlayerObj = pl;
        var v = s.Twin(new Vector3(-3, 0, 0), speed: 6f, turn: 1.5f);
        s.Host.Step();
        s.Host.Step();
        // The player is 3 to the right of the violet's start and 5 above it, which makes an angle
        // of about 1.03 radians.
        float heading = MathF.Atan2(5, 3);
        s.Scene.Destroy(pl);
        s.Host.Run(3f);
        // it settles on the last heading and flies on past the place the player was
        Assert.Equal(heading, v.CurAngle, 1);
        // The player was at height 5, so a height above 8 shows that the violet neither stopped
        // nor circled there.
        Assert.True(v.Position.Y > 8f, $"at {v.Position}");
    }

    /// <summary>
    /// The expected entries fit a whole-number step of (entries - 1) / 8: 119 / 8 gives 14, 8 / 8
    /// gives 1, and 7 / 8 gives 0, where no ring is drawn.
    /// </summary>
    [Theory]
    // entries in the record, the entries a ring is drawn at (newest first)
    [InlineData(120, new[] { 112, 98, 84, 70, 56, 42, 28, 14, 0 })]
    [InlineData(9, new[] { 8, 7, 6, 5, 4, 3, 2, 1, 0 })]
    [InlineData(8, new int[0])]
    public void The_ring_trail_runs_back_along_the_record_round_the_colour_wheel(int entries, int[] at)
    {
        var s = new VioletScene();
        var q = new Queue<PosState>();
        // Entry i lies at x = 0.1 * i, so the x of a ring tells which entry it was drawn at.
        for (int i = 0; i < entries; i++) q.Enqueue(new PosState(new Vector3(0.1f * i, 1, 0), i / 60f));
        var fx = s.Scene.Instantiate(VioletTemplates.Effect, new Vector3(3, 3, 0))!;
        var color = VioletTuning.Color;
        fx.Get<VioletRewindEffect>()!.MakeEffect(color, q);
        q.Clear(); // as the violet does right after
        s.Host.Run(0.75f);

        // Strength 0.16 picks out the trail's rings, and sorting by start time puts them in the
        // order they were drawn.
        var rings = s.BS.Effect.Where(e => e.type == BgrEffect.Type.Ring && e.strength == 0.16f).OrderBy(e => e.startTime).ToList();
        Assert.Equal(at.Select(i => MathF.Round(0.1f * i, 4)), rings.Select(r => MathF.Round(r.pos.X, 4)));
        Assert.Equal(new[] { 12f, 9f, 6f, 3f, 6f, 9f, 12f, 15f, 18f }.Take(at.Length), rings.Select(r => r.radius));
        Rgba.RGBToHSV(color, out float h, out _, out float v);
        for (int k = 0; k < rings.Count; k++)
        {
            // The hue moves on a ninth before the first ring and wraps at 1, so 0.95 becomes about
            // 0.06 and the ninth ring is back at the starting hue.
            h += 1f / 9f;
            if (h >= 1f) h -= 1f;
            var want = StandardColors.Adjust(Rgba.HSVToRGB(h, 1f, v));
            Assert.Equal(want.R, rings[k].color.R, 3);
            Assert.Equal(want.G, rings[k].color.G, 3);
            Assert.Equal(want.B, rings[k].color.B, 3);
            Assert.Equal(0.16f, rings[k].strength);
            Assert.Equal(1f, rings[k].life);
        }
        // The effect object removes itself when done, even when the record was too short for a
        // ring.
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void Its_rewind_mark_shows_where_a_rewind_would_take_it()
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 1000, 0));
        var v = s.Twin(new Vector3(-5, 0, 0), speed: 3f);
        s.Host.Step();
        var mark = s.Scene.FindAll<RewindMark>().Single(m => m.Vi == v);
        s.Host.Run(1f);
        Assert.False(v.canRewind);
        s.Host.Run(1.5f);
        Assert.True(v.canRewind);
        // The mark sits exactly on rewindPos, the same place a replacement takes after a rewind.
        Assert.Equal(v.rewindPos, mark.Position);
        Assert.Contains("Refresh!", s.Host.Log);
    }

    [Fact]
    public void A_twin_ploughs_through_the_levels_small_drops()
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 100, 0));
        var v = s.Twin(new Vector3(0, 0, 0));
        var orange = s.Scene.Instantiate("Prefabs/Enemies/Orange", new Vector3(0, 0.3f, 0))!.Get<EnemyController>()!;
        // With no speed the orange stays 0.3 from the violet, so the overlap does not depend on
        // how it moves.
        orange.GameObject.Get<Orange>()!.speed = 0f;
        s.Host.Run(1f);
        Assert.True(orange.killed);
        Assert.False(v.Controller!.killed);
        Assert.True(v.Controller!.strength > RedTuning.Strength + 2, "stronger than a fresh red too");
    }

    [Fact]
    public void A_steady_frame_of_the_twins_allocates_nothing()
    {
        var s = new VioletScene();
        s.PlayerMark(new Vector3(0, 0, 0));
        s.Twin(new Vector3(-20, 0, 0), VioletTuning.Speed, VioletTuning.TurnRate);
        s.Twin(new Vector3(20, 0, 0), VioletTuning.Speed, VioletTuning.TurnRate);
        // Three seconds are run first to keep start-up allocations out of the 30 measured steps.
        s.Host.Run(3f);
        Assert.Equal(0, Allocation.Fewest(() => s.Host.Steps(30)));
    }
}
