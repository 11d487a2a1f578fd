using System.Numerics;
using Dropwell.Game.Enemies;
using Dropwell.Game.Enemies.Oranges;

namespace Dropwell.Tests.Enemies;

public class OrangeTests
{
    const float PI = 3.1415927f;

    [Theory]
    // heading, target, expected heading after a step of 0.1
    [InlineData(0.5f + PI, 0.5f, 0.4f + PI - 2 * PI)] // exactly π above: turns down (and wraps)
    [InlineData(0.5f - PI, 0.5f, 0.6f - PI)] // exactly π below: turns up
    [InlineData(0.2f, 0.25f, 0.3f)] // not clamped at the target: steps past it
    [InlineData(0.3f, 0.3f, 0.3f)] // on target: stays
    [InlineData(3.1f, -3.1f, 3.2f - 2 * PI)] // across the ±π seam the short way, wrapped once
    [InlineData(-3.1f, 3.1f, -3.2f + 2 * PI)]
    public void Turn_steps_the_shorter_way_and_wraps_once(float heading, float target, float expected)
    {
        Assert.Equal(expected, Orange.Turn(heading, target, 0.1f), 4);
    }

    [Theory]
    [InlineData(-100f, 1.5707964f)] // unset: starts straight at the player (above it)
    [InlineData(1.0f, 1.0f)] // set by its creator: keeps that start
    public void The_start_heading_is_the_player_unless_the_creator_set_one(float preset, float expected)
    {
        var s = new EnemyScene();
        s.PlayerMark(new Vector3(0, 5, 0));
        var go = s.Scene.Instantiate("Prefabs/Enemies/Orange", Vector3.Zero)!;
        var o = go.Get<Orange>()!;
        o.curAngle = preset;
        o.angSpeed = 0f;
        s.Host.Step();
        Assert.Equal(expected, o.curAngle, 4);
    }

    [Theory]
    // start point, distance to the player (towards the field), expected share of full speed
    [InlineData(0f, 12f, 10f, 1f)]
    [InlineData(0f, 12f, 7f, 0.5f)]
    [InlineData(0f, 12f, 5f, 0f)]
    [InlineData(0f, 12f, 3f, 0f)]
    [InlineData(0f, -12f, 7f, 0.5f)] // below the field alike
    [InlineData(20f, 5f, 3f, 1f)] // far to the side but inside the band: shown, so never slowed
    public void Before_it_has_entered_the_field_it_slows_near_the_player(float x, float y, float distance, float share)
    {
        var s = new EnemyScene();
        s.PlayerMark(new Vector3(x, y - MathF.Sign(y) * distance, 0));
        var o = s.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(x, y, 0));
        o.angSpeed = 0f;
        s.Host.Step();
        var before = o.Position;
        s.Host.Step();
        float moved = Vector3.Distance(before, o.Position);
        Assert.InRange(moved / (o.speed * Support.TestHost.Dt), share - 0.03f, share + 0.03f);
        Assert.Equal(MathF.Abs(y) < 10.5f, o.Shown);
    }

    [Fact]
    public void Once_shown_nearness_no_longer_slows_it_even_outside_the_band()
    {
        var s = new EnemyScene();
        var o = s.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(0, 10, 0));
        s.PlayerMark(new Vector3(0, 14, 0));
        o.angSpeed = 0f;
        o.curAngle = PI / 2;
        s.Host.Step();
        Assert.True(o.Shown);
        o.GameObject.Position = new Vector3(0, 11, 0);
        var before = o.Position;
        s.Host.Step();
        Assert.Equal(o.speed * Support.TestHost.Dt, Vector3.Distance(before, o.Position), 3);
    }

    [Fact]
    public void Retires_with_score_after_13_s_only_when_enemies_retire()
    {
        var s = new EnemyScene();
        s.PlayerMark(new Vector3(0, 100, 0));
        var keep = s.Spawn<Orange>("Prefabs/Enemies/Orange", new Vector3(-50, 0, 0));
        s.Host.Run(13.2f);
        Assert.True(keep.IsAlive);
        s.GS.autoKillEnemy = true;
        s.Host.Step();
        Assert.True(keep.GetComponent<EnemyController>()!.killed);
        Assert.Equal(1f, s.GS.ScoreCount);
    }
}
