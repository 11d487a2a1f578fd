/*
 * Checks the mark that shows a rewind target: when it flashes, where it stands, how it fades and
 * in which order its drops are drawn. Each test builds a fresh PlayerScene, steps its host by Dt
 * and then reads the mark that Mark() finds. Three tests use a real player as the owner; the last
 * puts a test-driven Rewinder in its place, to show that the mark works through IRewindOwner.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Input;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Content;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;

namespace Dropwell.Tests.Players;

public class RewindMarkTests
{
    /// <summary>
    /// A power of two, so sums of frames are exact in a float and a rewind time of 0.5 s opens on a
    /// known frame: 32 frames after the first, thus the 33rd.
    /// </summary>
    const float Dt = 1f / 64f;

    /// <summary>A second kind of rewinding owner, driven by the test.</summary>
    sealed class Rewinder : Component, IRewindOwner
    {
        public bool can;
        public Vector3 target;
        public bool CanRewind => can;
        public Vector3 RewindPos => target;
    }

    /// <summary>
    /// Counts since the scene was made, so the tests compare running totals: a total that stays at
    /// 1 means no second flash.
    /// </summary>
    static int Refreshes(PlayerScene ps) => ps.Host.Log.FindAll(l => l == "Refresh!").Count;

    [Fact]
    public void The_mark_and_a_boss_part_lay_the_same_hollow_drop_over_their_coloured_one()
    {
        var ps = new PlayerScene();
        ps.AddPlayer(rewindTime: 0.5f);
        ps.Host.Step(Dt);
        var mark = ps.Mark();

        var es = new Dropwell.Tests.Enemies.EnemyScene(GameSystem.State.MemoryLevel);
        var part = es.Enemy(Vector3.Zero, 5);
        // Set before the part's first step, since its drops are read right after that step.
        part.isBossPart = true;
        es.Host.Step();

        // the mark starts its white drop invisible, the boss part opaque (and grows it with the wear)
        foreach (var (what, hollow, under, alpha) in new[]
        {
            ("mark", mark.Inner!, mark.DG!, 0f),
            ("boss part", part.Hollow!.Get<DropGraphics>()!, part.Drop!.Get<DropGraphics>()!, 1f),
        })
        {
            Assert.True(new Dropwell.Engine.Core.Rgba(1, 1, 1, alpha) == hollow.basicColor, what);
            Assert.Equal(under.tailLength, hollow.tailLength);
            Assert.Equal(0f, hollow.lineWidth);
            Assert.Equal(0f, hollow.lineLength);
            Assert.Equal(under.Head!.Order + 2, hollow.Head!.Order);
            Assert.Equal(under.TailTrail!.Order + 2, hollow.TailTrail!.Order);
        }
    }

    [Fact]
    public void Player_mark_flashes_once_per_recharge_and_hides_on_the_player_after_a_rewind()
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(rewindTime: 0.5f);
        ps.Host.Hold(Key.Right);
        // One frame short of the recharge: the oldest entry is 31/64 s old, so the mark exists but
        // has not flashed.
        ps.Host.Steps(32, Dt);
        var mark = ps.Mark();
        var inner = mark.Inner!;
        Assert.Null(mark.GameObject.Parent);
        Assert.Same(pl, mark.PL);
        Assert.Equal(0, Refreshes(ps));
        // the white inner drop is smaller, drawn over the outer one, and has no line
        Assert.Equal(0.7f, inner.GameObject.WorldScale.X);
        Assert.True(inner.Head!.Order > mark.DG!.Head!.Order);
        // the whole mark lies under the player's drop, so a player standing on it stays solid
        var markParts = new List<Renderer>();
        mark.GameObject.GetAllInChildren(markParts);
        var dropParts = new List<Renderer>();
        pl.Drop!.GetAllInChildren(dropParts);
        foreach (var m in markParts)
            foreach (var d in dropParts)
                Assert.True(m.Order < d.Order, $"mark part {m.GameObject.Name} ({m.Order}) over drop part {d.GameObject.Name} ({d.Order})");
        Assert.Null(inner.LineTrail);
        Assert.Null(mark.DG.LineTrail);

        ps.Host.Step(Dt);
        Assert.True(pl.canRewind);
        Assert.Equal(1, Refreshes(ps));
        // The flash starts at 0.6 and its own frame already fades it at 0.4 per second: 0.6 -
        // 0.00625 = 0.59375.
        Assert.Equal(0.6f - 0.4f * Dt, mark.alpha, 5);
        Assert.Equal(1f, mark.DG.tailLength);
        Assert.Equal(pl.rewindPos, mark.GameObject.Position);
        Assert.Equal(0.21f, mark.DG.basicColor.A, 5);
        Assert.Equal(1f, inner.basicColor.A);

        // while the rewind is ready the mark follows its target, and flashes no more
        ps.Host.Steps(10, Dt);
        Assert.Equal(1, Refreshes(ps));
        Assert.Equal(pl.rewindPos, mark.GameObject.Position);

        Assert.True(pl.Rewind());
        ps.Host.Release(Key.Right);
        ps.Host.Step(Dt);
        // Hiding starts from -0.1 and fades the same way, to -0.10625, while the drawn colours
        // below stop at 0.
        Assert.Equal(-0.1f - 0.4f * Dt, mark.alpha, 5);
        Assert.Equal(0f, mark.DG.basicColor.A);
        Assert.Equal(0f, inner.basicColor.A);
        Assert.Equal(pl.rewindPos, mark.GameObject.Position);
        var parked = mark.GameObject.Position;

        // it stays put while recharging, then flashes once more
        ps.Host.Hold(Key.Up);
        // With the step above this makes 31 frames since the rewind; the next is the 32nd, 0.5 s
        // after it. The player moves up meanwhile, so a mark that followed it would be seen to
        // move.
        ps.Host.Steps(30, Dt);
        Assert.Equal(parked, mark.GameObject.Position);
        Assert.Equal(1, Refreshes(ps));
        ps.Host.Step(Dt);
        Assert.Equal(2, Refreshes(ps));
    }

    [Fact]
    public void Mark_outlives_its_owner_until_it_has_faded()
    {
        var ps = new PlayerScene(GameSystem.State.Title);
        var pl = ps.AddPlayer(rewindTime: 0.25f);
        ps.Host.Steps(17, Dt);
        Assert.True(pl.canRewind);
        var mark = ps.Mark();

        pl.Kill();
        ps.Host.Step(Dt);
        // the mark still saw its owner in the frame of the kill, and stands at the last rewind target
        Assert.Equal(Vector3.Zero, mark.GameObject.Position);
        // From 0.6 at 0.4 per second the mark lasts about 1.5 s after its flash. So it is still
        // alive after 1.3 s, near 0.07, and below zero 0.25 s later.
        ps.Host.Run(1.3f, Dt);
        Assert.True(mark.IsAlive);
        ps.Host.Run(0.25f, Dt);
        Assert.False(mark.IsAlive);
        Assert.False(mark.Inner!.IsAlive);
    }

    [Fact]
    public void A_second_owner_kind_flashes_the_mark_without_the_player_extras()
    {
        var ps = new PlayerScene();
        var owner = ps.Scene.Create("Rewinder", new Vector3(3, 3, 0));
        var rw = owner.Add<Rewinder>();
        PlayerTemplates.BuildRewindMark(ps.Scene.AddChild(owner, "RewindMark"), new Dropwell.Engine.Core.Rgba(0.5f, 0.2f, 0.7f));
        ps.Host.Step(Dt);
        var mark = ps.Mark();
        Assert.Same(rw, mark.Vi);
        Assert.Null(mark.PL);

        rw.can = true;
        rw.target = new Vector3(-2, 1, 0);
        ps.Host.Steps(3, Dt);
        Assert.Equal(1, Refreshes(ps));
        Assert.Equal(rw.target, mark.GameObject.Position);
        Assert.Equal(0.91f, mark.DG!.tailLength);

        rw.can = false;
        // Moves the owner while its rewind is shut, so the check below tells the last target from
        // the owner's own place.
        owner.LocalPosition = new Vector3(5, 5, 0);
        ps.Host.Step(Dt);
        Assert.Equal(-0.1f - 0.4f * Dt, mark.alpha, 5);
        Assert.Equal(rw.target, mark.GameObject.Position);

        // A flash needs the change from shut to open: three open frames gave one, and reopening
        // gives the second.
        rw.can = true;
        ps.Host.Step(Dt);
        Assert.Equal(2, Refreshes(ps));
    }
}
