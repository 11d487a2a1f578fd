using System.Numerics;
using Dropwell.Engine.Scenes;
using Dropwell.Engine.Sequences;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Bosses.SnakeFight;

/// <summary>
/// The snake of memory level 4: a leader point that lays a path of straight, axis-parallel pieces
/// while it chases the player, and a body of heads that follow the path a fixed spacing apart. It
/// runs straight until it has gone 1.5 units along its piece and passed the player's x (running
/// sideways) or y (running up or down), then turns at a right angle towards the player. Its front
/// head biting its own body from the sixth head on cuts the body there and hurts the boss; the
/// tail grows back at the corners it passes. When the boss is dead or play is over, the body but
/// the front head is cut and the snake is removed 0.8 s later.
/// </summary>
public sealed class Snake : Component
{
    public enum Direction { Up = 0, Down = 1, Left = 2, Right = 3 }

    /// <summary>The leader's turns are at least this far apart along the path.</summary>
    const float MinRun = 1.5f;

    public float speed = 2.5f;
    public float HeadSpacing = 0.37f;
    public int BasicHeadCount = 20;
    public readonly List<Line> LineList = new(128);
    public readonly List<SnakeHead> HeadList = new(48);
    TemplateKey headTemplate = SnakeTemplates.Head;
    Vector3 startPos;
    int curLine = -1;
    float curLength;
    GameSystem? GS;
    public Direction direction = Direction.Up;
    float lastBiteTime;
    int lastAddLine = -1;

    public Vector3 StartPos => startPos;
    public int CurLine => curLine;
    public float CurLength => curLength;

    public int HeadCnt() => HeadList.Count;
    public int LastHead() => HeadCnt() - 1;

    public static Vector3 ToVector(Direction d) => d switch
    {
        Direction.Up => new Vector3(0, 1, 0),
        Direction.Down => new Vector3(0, -1, 0),
        Direction.Left => new Vector3(-1, 0, 0),
        Direction.Right => new Vector3(1, 0, 0),
        _ => Vector3.Zero,
    };

    bool Playing() => GS != null && GS.Gaming();

    public override void OnStart()
    {
        GS = Find<GameSystem>();
        // the leader starts as if it had been running up or down, so its first piece runs sideways
        // towards the player's side of the field
        Turn();
        startPos = Position;
        StartCoroutine(GenerateHeadsCoroutine());
        headTemplate = SnakeTemplates.Head;
    }

    /// <summary>The first body: after 0.2 s one head every spacing's worth of travel, all entering the path at its start.</summary>
    public IEnumerator<Wait> GenerateHeadsCoroutine()
    {
        yield return Wait.Seconds(0.2f);
        for (int i = 1; i <= BasicHeadCount; i++)
        {
            var head = MakeHead(startPos);
            head?.Init(LastHead());
            yield return Wait.Seconds(speed > 0 ? HeadSpacing / speed : 0f);
        }
    }

    SnakeHead? MakeHead(Vector3 at)
    {
        var go = Scene.Instantiate(headTemplate, at);
        if (go == null) return null;
        go.SetParent(GameObject, true);
        var head = go.Get<SnakeHead>();
        if (head == null) return null;
        HeadList.Add(head);
        return head;
    }

    /// <summary>
    /// Turns at a right angle towards the player: running up or down it turns to the player's side
    /// in x, running sideways to the player's side in y (level with the player: up). The piece it
    /// leaves ends here, and the new one runs on far beyond the field until the next turn ends it.
    /// </summary>
    public void Turn()
    {
        if (!Playing()) return;
        var p = Position;
        var pp = GS!.PlayerPos();
        if (direction == Direction.Up || direction == Direction.Down)
            direction = p.X > pp.X ? Direction.Left : Direction.Right;
        else
            direction = p.Y > pp.Y ? Direction.Down : Direction.Up;
        if (curLine >= 0)
        {
            var ended = LineList[curLine];
            ended.SetEd(p);
            LineList[curLine] = ended;
        }
        float r = Random.Range(80f, 120f);
        LineList.Add(new Line(p, p + r * ToVector(direction)));
        // the leader keeps only the distance it has gone past the corner
        if (curLine >= 0) curLength -= LineList[curLine].Length();
        curLine += 1;
    }

    public override void OnUpdate()
    {
        Move();
        // Both hold every frame until the snake is gone; the cut waits for the bite guard, and the
        // removal is timed from the first frame (a later request does not push it back).
        if (GS != null && GS.bossHealth <= 0)
        {
            Bite(1);
            Scene.Destroy(GameObject, 0.8f);
        }
        if (!Playing())
        {
            Bite(1);
            Scene.Destroy(GameObject, 0.8f);
        }
    }

    /// <summary>The leader runs on along its piece, and turns once it has gone 1.5 units and passed the player.</summary>
    public void Move()
    {
        curLength += speed * DeltaTime;
        if (curLength >= MinRun && Playing())
        {
            // each test reads the position and the player anew: a turn in one may be followed by another
            if (direction == Direction.Left && Position.X < GS!.PlayerPos().X) Turn();
            if (direction == Direction.Right && Position.X > GS!.PlayerPos().X) Turn();
            if (direction == Direction.Down && Position.Y < GS!.PlayerPos().Y) Turn();
            if (direction == Direction.Up && Position.Y > GS!.PlayerPos().Y) Turn();
        }
        // a snake set up outside play has no path to follow
        if (curLine >= 0 && curLine < LineList.Count) Position = LineList[curLine].GetPos(curLength);
    }

    /// <summary>
    /// The front head has bitten head <paramref name="o"/>: the boss takes 15 damage and one for
    /// every head cut off, and heads o and on are killed. Nothing within 0.5 s of the last bite, and
    /// nothing while the level is being left: once the player has died, a bite in the last half
    /// second would hurt a boss whose damage has already been counted for the attempt, and could
    /// even beat it and store a fastest finish for a lost run.
    /// </summary>
    public void Bite(int o)
    {
        if (GS == null || GS.EndingDelay) return;
        if (GS.gameTime <= lastBiteTime + 0.5f) return;
        lastBiteTime = GS.gameTime;
        GS.DamageBoss(HeadCnt() - o + 15);
        // the heads leave the list when they are removed, at the end of the frame
        for (int i = 0; i < HeadList.Count; i++)
        {
            var h = HeadList[i];
            if (h.index >= o) h.Controller?.Kill(true);
        }
    }

    /// <summary>
    /// The tail has passed the end of piece <paramref name="line"/>, <paramref name="length"/> along
    /// it: the body grows once per corner, by two heads while it is short, never past twice its
    /// first length, and not within 3 s of a bite.
    /// </summary>
    public void TryAdd(float length, int line)
    {
        if (GS == null) return;
        if (length <= 0.6f || lastAddLine >= line || GS.gameTime <= lastBiteTime + 3f) return;
        if (HeadCnt() < 2 * BasicHeadCount) Add(length, line);
        if (0.75f * BasicHeadCount > HeadCnt() && length >= 2 * HeadSpacing) Add(length - HeadSpacing, line);
        lastAddLine = line;
    }

    /// <summary>A new tail head, made where the tail is and placed one spacing behind the given point of the path.</summary>
    public void Add(float length, int line)
    {
        var at = HeadList.Count > 0 ? HeadList[HeadList.Count - 1].Position : startPos;
        var head = MakeHead(at);
        if (head == null) return;
        head.Init(LastHead());
        head.SetPos(length - HeadSpacing, line);
    }
}
