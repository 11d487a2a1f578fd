using System.Numerics;
using Dropwell.Engine.Input;
using Dropwell.Game.Background;
using Dropwell.Game.Flow;
using Dropwell.Game.Players;
using Dropwell.Tests.Support;
using GamePlayer = Dropwell.Game.Players.Player;

namespace Dropwell.Tests.Players;

public class RewindTests
{
    // 1/64 s frames and rewind times in 64ths keep every clock value exact, so the ≥ tests are exact too.
    const float Dt = 1f / 64f;

    [Fact]
    public void History_spans_exactly_the_rewind_time_and_rewind_opens_at_it()
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(rewindTime: 0.5f);
        ps.Host.Hold(Key.Right);
        ps.Host.Steps(32, Dt);

        // 32 frames after the first one: 0.5 s minus one frame, not yet
        Assert.False(pl.canRewind);
        Assert.False(pl.Rewind());
        Assert.Empty(ps.Host.Log.FindAll(l => l.Contains("rewind")));

        ps.Host.Step(Dt);
        Assert.True(pl.canRewind);
        // the first frame's entry is exactly rewindTime old and still kept: 33 entries
        Assert.Equal(33, pl.HistoryCount);
        Assert.Equal(Vector3.Zero, pl.rewindPos);

        ps.Host.Step(Dt);
        Assert.Equal(33, pl.HistoryCount);
        Assert.True(pl.rewindPos.X > 0f);
    }

    [Fact]
    public void Rewind_at_exactly_the_rewind_time_returns_to_the_first_frame_and_swaps_the_drop()
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(rewindTime: 0.5f);
        ps.Host.Hold(Key.Right);
        ps.Host.Steps(33, Dt);
        var left = pl.Position;
        var oldDrop = pl.Drop!;

        Assert.True(pl.Rewind());

        Assert.Equal(Vector3.Zero, pl.Position);
        Assert.Equal(0, pl.HistoryCount);
        Assert.Equal(ps.Scene.Clock.Time, pl.LastRewindTime);
        // the old drop fades where the player was; the new one sits on the player at the target
        var old = oldDrop.Get<DropGraphics>()!;
        Assert.True(old.Fading);
        Assert.Null(oldDrop.Parent);
        Assert.Equal(left, oldDrop.Position);
        Assert.NotSame(oldDrop, pl.Drop);
        Assert.Same(pl.GameObject, pl.Drop!.Parent);
        Assert.False(pl.Drop.Get<DropGraphics>()!.Fading);

        // the history starts again from the target and a new rewind waits a full rewind time
        ps.Host.Release(Key.Right);
        ps.Host.Step(Dt);
        Assert.False(pl.canRewind);
        Assert.Equal(Vector3.Zero, pl.rewindPos);
    }

    [Fact]
    public void A_killed_player_cannot_rewind()
    {
        var ps = new PlayerScene(GameSystem.State.Title);
        var pl = ps.AddPlayer(rewindTime: 0.25f);
        ps.Host.Steps(20, Dt);
        Assert.True(pl.canRewind);
        ps.Host.Hold(Key.Up);
        ps.Host.Steps(5, Dt);
        var at = pl.Position;

        pl.Kill();

        Assert.False(pl.Rewind());
        Assert.Equal(at, pl.Position);
        Assert.Empty(ps.Rings());
    }

    [Fact]
    public void Held_space_rewinds_as_soon_as_allowed_and_then_every_rewind_time()
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(rewindTime: 0.5f);
        ps.Host.Hold(Key.Space);
        var times = new List<float>();
        float last = -1f;
        for (int i = 0; i < 80; i++)
        {
            ps.Host.Step(Dt);
            if (i == 0) last = pl.LastRewindTime;
            else if (pl.LastRewindTime != last) { last = pl.LastRewindTime; times.Add(last); }
        }

        Assert.Equal(new[] { 33 * Dt, 65 * Dt }, times);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_rewind_time_of_zero_or_less_keeps_the_newest_entry_instead_of_failing(float rewindTime)
    {
        var ps = new PlayerScene();
        var pl = ps.AddPlayer(rewindTime);
        ps.AddControlSet();
        ps.Host.Hold(Key.Right);
        ps.Host.Steps(5, Dt);

        Assert.Equal(1, pl.HistoryCount);
        Assert.Equal(pl.rewindPos.X, pl.Position.X - Dropwell.Game.Players.PlayerTuning.Speed * Dt, 4);
        Assert.True(float.IsFinite(ps.Scene.Find<RewindBtn>()!.Alpha));
    }

    public static TheoryData<int, int[], float[]> RingTrains => new()
    {
        // history entries, the entries that get a ring (newest first), their radii
        { 6, new int[0], new float[0] },
        { 7, new[] { 6, 5, 4, 3, 2, 1, 0 }, new[] { 12f, 9, 6, 3, 6, 9, 12 } },
        { 8, new[] { 7, 6, 5, 4, 3, 2, 1, 0 }, new[] { 12f, 9, 6, 3, 6, 9, 12, 15 } },
        { 13, new[] { 12, 10, 8, 6, 4, 2, 0 }, new[] { 12f, 9, 6, 3, 6, 9, 12 } },
        // the newest entry is skipped when it is not a multiple of the step
        { 14, new[] { 12, 10, 8, 6, 4, 2, 0 }, new[] { 12f, 9, 6, 3, 6, 9, 12 } },
        { 20, new[] { 18, 15, 12, 9, 6, 3, 0 }, new[] { 12f, 9, 6, 3, 6, 9, 12 } },
    };

    [Theory]
    [MemberData(nameof(RingTrains))]
    public void Ring_train_runs_back_along_the_skipped_path_and_follows_the_player(int entries, int[] ringAt, float[] radii)
    {
        var ps = new PlayerScene();
        // one history entry per frame; a rewind time of entries − 1 frames opens the rewind with exactly that many
        const float dt = 1f / 16f;
        var pl = ps.AddPlayer(rewindTime: (entries - 1) * dt);
        for (int j = 0; j < entries; j++)
        {
            ps.Host.Step(dt);
            // the entry of frame j was recorded at x = 0.5 j; then the player is put on for the next frame
            pl.Position = new Vector3(0.5f * (j + 1), 0, 0);
        }
        Assert.True(pl.canRewind);
        Assert.Equal(entries, pl.HistoryCount);

        Assert.True(pl.Rewind());
        Assert.Equal(Vector3.Zero, pl.Position);

        // the player moves up one unit before each following frame; each ring is shifted by that
        for (int m = 1; m <= 12; m++)
        {
            pl.Position = new Vector3(0, m, 0);
            ps.Host.Step(dt);
        }

        var rings = ps.Rings();
        Assert.Equal(ringAt.Length, rings.Count);
        for (int k = 0; k < rings.Count; k++)
        {
            Assert.Equal(radii[k], rings[k].radius);
            Assert.Equal(new Vector2(0.5f * ringAt[k], k), rings[k].pos);
            Assert.Equal(0.12f, rings[k].strength);
            Assert.Equal(2f, rings[k].life);
            Assert.Equal(0f, rings[k].color.R + rings[k].color.G + rings[k].color.B);
        }
    }

    [Fact]
    public void Ring_train_stops_when_the_player_is_destroyed()
    {
        var ps = new PlayerScene(GameSystem.State.Title);
        const float dt = 1f / 16f;
        var pl = ps.AddPlayer(rewindTime: 6 * dt);
        for (int j = 0; j < 7; j++) { ps.Host.Step(dt); pl.Position = new Vector3(j + 1, 0, 0); }
        Assert.True(pl.Rewind());
        ps.Host.Step(dt);
        pl.Kill();
        ps.Host.Steps(10, dt);

        // the ring at the rewind, the one in the next frame and the one in the frame of the kill
        Assert.Equal(3, ps.Rings().Count);
    }
}
