using System.Numerics;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;

namespace Dropwell.Game.Bosses.SnakeFight;

/// <summary>
/// One drop of the snake's body. It follows the snake's path at the snake's speed and wobbles on a
/// circle of radius 0.2 around its point of the path, each head 0.15π further round than the one
/// before it, so a wave runs along the body. The front head biting a head from the sixth on is the
/// snake's bite; the last head tells the snake when it passes a corner, where the body may grow.
/// </summary>
public sealed class SnakeHead : Component
{
    const float PI = 3.1415927f;

    public Snake? snake;
    int curLine;
    float curLength;
    public bool destroyed;
    float destoryTime = 100000f;
    public int index;
    GameSystem? GS;
    EnemyController? EC;
    float angle;

    public int CurLine => curLine;
    public float CurLength => curLength;
    public float Angle => angle;

    /// <summary>The head's own enemy controller (looked up if the head has not been set up yet).</summary>
    public EnemyController? Controller => EC ??= GetComponent<EnemyController>();

    public void Init(int _index)
    {
        index = _index;
        angle = _index * 0.3f * PI;
    }

    public void SetPos(float Length, int Line)
    {
        curLength = Length;
        curLine = Line;
    }

    public override void OnStart()
    {
        snake = Find<Snake>();
        GS = Find<GameSystem>();
        EC = GetComponent<EnemyController>();
    }

    public override void OnUpdate() => Move();

    public void Move()
    {
        if (snake == null || GS == null) return;
        angle = index * PI * 0.15f + snake.speed * GS.gameTime;
        curLength += snake.speed * DeltaTime;
        var lines = snake.LineList;
        if (curLine >= lines.Count) return;
        float len = lines[curLine].Length();
        if (curLength >= len)
        {
            if (index == snake.LastHead()) snake.TryAdd(curLength, curLine);
            curLength -= len;
            curLine += 1;
        }
        if (curLine >= lines.Count) return;
        Position = lines[curLine].GetPos(curLength) + 0.2f * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
    }

    public override void OnContactBegin(Collider other)
    {
        // the front head's first four followers are always close behind it: only a later head is a bite
        if (index != 0 || snake == null) return;
        var h = other.GameObject.Get<SnakeHead>();
        if (h != null && h.index >= 5) snake.Bite(h.index);
    }

    public override void OnDestroy()
    {
        snake?.HeadList.Remove(this);
    }
}
