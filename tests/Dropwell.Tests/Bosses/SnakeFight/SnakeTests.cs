using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Tests.Enemies;
using Dropwell.Tests.Support;

namespace Dropwell.Tests.Bosses.SnakeFight;

/// <summary>A memory level holding a snake (without its spawner of small enemies) and a stand-in for the player.</summary>
sealed class SnakeFixture
{
    public EnemyScene E { get; }
    public Scene Scene => E.Scene;
    public GameSystem GS => E.GS;
    public GameObject PlayerMark { get; }
    public Snake Snake { get; }

    /// <summary>The snake is set up; its first body starts 0.2 s later, so a test that does not step makes its heads itself.</summary>
    public SnakeFixture(Vector3 at, Vector3 player, GameSystem.State state = GameSystem.State.MemoryLevel)
    {
        E = new EnemyScene(state);
        SnakeTemplates.Register(Scene.Templates);
        PlayerMark = E.PlayerMark(player);
        var go = Scene.Create("Snake", at);
        Snake = go.Add<Snake>();
        E.Host.Step();
    }

    /// <summary>Steps until the first body of 20 heads is made and set up.</summary>
    public void GrowFirstBody()
    {
        Assert.True(E.Host.RunUntil(() => Snake.HeadCnt() == 20 && Snake.HeadList.All(h => h.snake != null), 10f));
        // past the contact rules' first half second, and past the bite guard
        E.Host.Run(1f);
    }

    public SnakeHead Head(int index) => Snake.HeadList.Single(h => h.index == index);
}

public sealed class SnakeTests
{
    const float Dt = TestHost.Dt;

    [Theory]
    [InlineData(-24f, 6f, Snake.Direction.Right)]
    [InlineData(24f, -6f, Snake.Direction.Left)]
    public void The_first_piece_runs_sideways_towards_the_players_side(float x, float y, Snake.Direction expected)
    {
        var f = new SnakeFixture(new Vector3(x, y, 0), Vector3.Zero);
        Assert.Equal(expected, f.Snake.direction);
        var first = f.Snake.LineList[0];
        Assert.Equal(new Vector3(x, y, 0), first.stPos);
        var run = first.edPos - first.stPos;
        Assert.Equal(0f, run.Y);
        Assert.InRange(MathF.Abs(run.X), 80f, 120f);
        Assert.Equal(new Vector3(x, y, 0), f.Snake.StartPos);
    }

    /// <summary>
    /// Running right towards a player at x 3: the leader turns once it is past x 3 (strictly) and 1.5
    /// units along its piece, down when above the player and up when below or level with it.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2f, Snake.Direction.Down, 3.0f)]   // past the player after 2 units
    [InlineData(1.0f, -2f, Snake.Direction.Up, 3.0f)]
    [InlineData(1.0f, 0f, Snake.Direction.Up, 3.0f)]     // level with the player: up
    [InlineData(2.9f, 2f, Snake.Direction.Down, 4.4f)]   // past the player at once, but not 1.5 units on
    public void A_leader_turns_past_the_player_and_not_before_it_has_run_one_and_a_half_units(float startX, float y, Snake.Direction turn, float cornerAtLeast)
    {
        var f = new SnakeFixture(new Vector3(startX, y, 0), new Vector3(3.0f, 0, 0));
        Assert.Equal(Snake.Direction.Right, f.Snake.direction);
        Assert.True(f.E.Host.RunUntil(() => f.Snake.direction != Snake.Direction.Right, 5f));
        Assert.Equal(turn, f.Snake.direction);
        Assert.Equal(2, f.Snake.LineList.Count);
        var corner = f.Snake.LineList[0].edPos;
        Assert.InRange(corner.X, cornerAtLeast - 1e-4f, cornerAtLeast + 2 * f.Snake.speed * Dt + 1e-4f);
        Assert.Equal(corner, f.Snake.LineList[1].stPos);
        // the leader keeps only what it has gone past the corner, and no piece is ever shorter than 1.5
        Assert.InRange(f.Snake.CurLength, 0f, 2 * f.Snake.speed * Dt);
        Assert.True(f.Snake.LineList[0].Length() >= 1.5f - f.Snake.speed * Dt);
    }

    [Fact]
    public void Heads_follow_the_path_a_spacing_apart_with_their_wobble()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        var s = f.Snake;
        for (int i = 0; i < s.HeadCnt(); i++) Assert.Equal(i, s.HeadList[i].index);
        // on the straight first piece, each head is a spacing behind the one before it (give or take a frame)
        for (int i = 1; i < s.HeadCnt(); i++)
            Assert.InRange(s.HeadList[i - 1].CurLength - s.HeadList[i].CurLength, s.HeadSpacing - 0.05f, s.HeadSpacing + 0.05f);
        // and wobbles on a circle of 0.2 round its point of the path
        var h = s.HeadList[3];
        var onPath = s.LineList[h.CurLine].GetPos(h.CurLength);
        Assert.Equal(0.2f, Vector3.Distance(h.Position, onPath), 3);
        // the front head trails the leader by 0.2 s of travel
        Assert.InRange(s.CurLength - s.HeadList[0].CurLength, 0.2f * s.speed - 0.05f, 0.2f * s.speed + 0.05f);
    }

    [Theory]
    [InlineData(7, 28f, 7)]   // 15 + the 13 heads cut off
    [InlineData(5, 30f, 5)]   // the first head that can be bitten
    [InlineData(4, 0f, 20)]   // one of the front head's first four followers: nothing
    [InlineData(19, 16f, 19)] // the tail
    public void The_front_head_biting_its_body_hurts_the_boss_and_cuts_the_body_there(int bitten, float damage, int left)
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        var front = f.Head(0);
        var victims = f.Snake.HeadList.Where(h => h.index >= bitten && bitten >= 5).Select(h => h.Controller!).ToList();
        front.OnContactBegin(f.Head(bitten).GetComponent<Collider>()!);
        Assert.Equal(100f - damage, f.GS.bossHealth, 3);
        Assert.All(victims, ec => Assert.True(ec.killed));
        f.E.Host.Step();
        Assert.Equal(left, f.Snake.HeadCnt());
        Assert.Equal(Enumerable.Range(0, left), f.Snake.HeadList.Select(h => h.index));
    }

    [Fact]
    public void A_second_bite_within_half_a_second_does_nothing_and_a_later_one_bites()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        f.Head(0).OnContactBegin(f.Head(12).GetComponent<Collider>()!);
        Assert.Equal(100f - 23f, f.GS.bossHealth, 3);
        f.E.Host.Run(0.4f);
        f.Head(0).OnContactBegin(f.Head(8).GetComponent<Collider>()!);
        Assert.Equal(77f, f.GS.bossHealth, 3);
        Assert.Equal(12, f.Snake.HeadCnt());
        f.E.Host.Run(0.2f);
        f.Head(0).OnContactBegin(f.Head(8).GetComponent<Collider>()!);
        Assert.Equal(77f - 19f, f.GS.bossHealth, 3);
    }

    [Fact]
    public void A_head_made_in_the_frame_of_a_bite_is_cut_with_the_rest()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        var tail = f.Snake.HeadList[^1];
        f.Snake.Add(tail.CurLength, tail.CurLine);
        var fresh = f.Snake.HeadList[^1];
        Assert.Equal(20, fresh.index);
        f.Head(0).OnContactBegin(f.Head(7).GetComponent<Collider>()!);
        Assert.Equal(100f - (15f + 14f), f.GS.bossHealth, 3);
        Assert.True(fresh.Controller!.killed);
        f.E.Host.Step();
        Assert.Equal(7, f.Snake.HeadCnt());
    }

    /// <summary>A snake made outside play has no path: it stays put, its heads die at once, and it is removed after 0.8 s.</summary>
    [Fact]
    public void A_snake_set_up_outside_play_lays_no_path_and_is_removed()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero, GameSystem.State.Memory);
        var go = f.Snake.GameObject;
        f.E.Host.Run(0.5f);
        Assert.Empty(f.Snake.LineList);
        Assert.Equal(new Vector3(-24, 6, 0), go.Position);
        Assert.Equal(100f, f.GS.bossHealth);
        f.E.Host.Run(0.4f);
        Assert.False(go.IsAlive);
        Assert.Equal(0, f.Scene.Count<SnakeHead>());
    }

    [Fact]
    public void Only_the_front_head_bites()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        f.Head(1).OnContactBegin(f.Head(12).GetComponent<Collider>()!);
        f.Head(12).OnContactBegin(f.Head(0).GetComponent<Collider>()!);
        Assert.Equal(100f, f.GS.bossHealth);
        f.E.Host.Step();
        Assert.Equal(20, f.Snake.HeadCnt());
    }

    /// <summary>
    /// The tail passing a corner: nothing for 3 s after a bite (the last bite is at time 0 here); then
    /// one head, two while there are fewer than 15, and none once there are 40.
    /// </summary>
    [Theory]
    [InlineData(20, 2.9f, 0)]
    [InlineData(20, 3.1f, 1)]
    [InlineData(13, 3.1f, 2)]
    [InlineData(14, 3.1f, 1)]  // the first new head makes 15: no second
    [InlineData(39, 3.1f, 1)]
    [InlineData(40, 3.1f, 0)]
    public void The_tail_grows_at_a_corner(int heads, float sinceBite, int grown)
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        for (int i = 0; i < heads; i++) f.Snake.Add(2f, 0);
        Assert.Equal(heads, f.Snake.HeadCnt());
        f.GS.gameTime = sinceBite;
        f.Snake.TryAdd(2f, 0);
        Assert.Equal(heads + grown, f.Snake.HeadCnt());
        Assert.Equal(Enumerable.Range(0, heads + grown), f.Snake.HeadList.Select(h => h.index));
        // once per corner: the same corner again adds nothing, whatever the count
        f.Snake.TryAdd(2.5f, 0);
        Assert.Equal(heads + grown, f.Snake.HeadCnt());
    }

    [Fact]
    public void A_new_tail_head_starts_one_spacing_behind_the_point_it_was_given()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.Snake.Add(2f, 0);
        f.Snake.Add(2f, 0);
        var tail = f.Snake.HeadList[^1];
        Assert.Equal(f.Snake.HeadList[0].Position, tail.Position); // made where the tail was
        Assert.Equal(0, tail.CurLine);
        Assert.Equal(2f - f.Snake.HeadSpacing, tail.CurLength, 5);
    }

    /// <summary>
    /// A bite that brings the boss to 0: the end-of-fight cut of that frame waits for the bite guard,
    /// which cannot pass (the level's clock stands still once the boss is beaten), so the heads die
    /// as the level is left (0.5 s), and the snake is gone 0.8 s after the bite.
    /// </summary>
    [Fact]
    public void The_snake_is_gone_0_8_s_after_the_bite_that_beats_the_boss()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        f.GS.bossHealth = 20f;
        var snakeObject = f.Snake.GameObject;
        f.Head(0).OnContactBegin(f.Head(7).GetComponent<Collider>()!);
        Assert.Equal(0f, f.GS.bossHealth);
        f.E.Host.Step();
        Assert.Equal(7, f.Snake.HeadCnt());
        f.E.Host.Run(0.4f);
        // still in the level: the end-of-fight cut has been held back
        Assert.Equal(7, f.Snake.HeadCnt());
        Assert.True(f.Snake.HeadList.All(h => !h.Controller!.killed));
        f.E.Host.Run(0.3f);
        Assert.True(snakeObject.IsAlive);
        f.E.Host.Run(0.15f);
        Assert.False(snakeObject.IsAlive);
        Assert.Equal(0, f.Scene.Count<SnakeHead>());
    }

    /// <summary>The player's damage is counted when it dies; a bite in the half second after that must not add any.</summary>
    [Fact]
    public void A_bite_after_the_players_death_does_nothing()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        f.GS.bossHealth = 10f;
        f.GS.score = 90f;
        f.GS.PlayerDie();
        f.Head(0).OnContactBegin(f.Head(7).GetComponent<Collider>()!);
        Assert.Equal(10f, f.GS.bossHealth);
        Assert.Equal(90f, f.GS.GetMemoryLevelTotalDamage(f.GS.memoryLevelIndex));
        Assert.True(f.GS.GetMemoryFastestFinish(f.GS.memoryLevelIndex) > 9999f, "a lost attempt stored a finish");
        f.E.Host.Step();
        Assert.Equal(20, f.Snake.HeadCnt());
    }

    [Fact]
    public void Leaving_the_level_cuts_the_body_and_removes_the_snake()
    {
        var f = new SnakeFixture(new Vector3(-24, 6, 0), Vector3.Zero);
        f.GrowFirstBody();
        var snakeObject = f.Snake.GameObject;
        var front = f.Head(0).Controller!;
        f.GS.state = GameSystem.State.Ending;
        f.E.Host.Step();
        Assert.Equal(100f, f.GS.bossHealth); // no damage outside the level
        Assert.True(front.killed);            // every enemy dies outside play
        f.E.Host.Run(0.85f);
        Assert.False(snakeObject.IsAlive);
    }

    /// <summary>Heads of the template touching each other never die; small drops that touch a head do.</summary>
    [Theory]
    [InlineData("Prefabs/Enemies/Memory/SnakeHead", false)]
    [InlineData("Prefabs/Enemies/Orange", true)]
    [InlineData("Prefabs/Enemies/Red", true)]
    public void A_head_outlives_whatever_it_touches_and_kills_only_small_drops(string other, bool otherDies)
    {
        // no snake here: the head stays where it is put
        var f = new EnemyScene(GameSystem.State.MemoryLevel);
        SnakeTemplates.Register(f.Scene.Templates);
        f.PlayerMark(new Vector3(0, -5, 0));
        var head = f.Scene.Instantiate(SnakeTemplates.Head, new Vector3(3, 3, 0))!.Get<EnemyController>()!;
        var o = f.Scene.Instantiate(other, new Vector3(3.2f, 3, 0))!;
        var oc = o.Get<EnemyController>()!;
        // a red gets its bonus of 2 once it moves: hold both in place for a second of contact
        for (int i = 0; i < 60; i++)
        {
            if (head.GameObject.IsAlive) head.Position = new Vector3(3, 3, 0);
            if (o.IsAlive) o.Position = new Vector3(3.2f, 3, 0);
            f.Host.Step();
        }
        Assert.False(head.killed);
        Assert.Equal(otherDies, oc.killed);
    }

    [Fact]
    public void A_chasing_snake_of_forty_heads_allocates_nothing_per_frame()
    {
        // the player far off to the right: the body runs on, every head touching its neighbours
        var f = new SnakeFixture(new Vector3(-8, 3, 0), new Vector3(200, -2, 0));
        f.GrowFirstBody();
        while (f.Snake.HeadCnt() < 40) f.Snake.Add(f.Snake.HeadList[^1].CurLength, f.Snake.HeadList[^1].CurLine);
        f.Scene.Drawn = false;
        f.E.Host.Run(2f);
        var before = f.GS.bossHealth;
        Assert.Equal(0, Allocation.Fewest(() => f.E.Host.Steps(60)));
        Assert.Equal(before, f.GS.bossHealth);
        Assert.Equal(40, f.Snake.HeadCnt());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]    // a piece of no length is its start
    [InlineData(3f, 4f, 1f, 0.6f)]  // a point on the piece
    [InlineData(3f, 4f, 9f, 3f)]    // past its end: its end
    public void A_piece_gives_points_along_it(float ex, float ey, float len, float expectX)
    {
        var l = new Line(Vector3.Zero, new Vector3(ex, ey, 0));
        var p = l.GetPos(len);
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y));
        Assert.Equal(expectX, p.X, 4);
        l.SetEd(new Vector3(0, 2, 0));
        Assert.Equal(2f, l.Length());
    }
}
