/*
 * Registers two templates for the snake fight, one for the body and one for a head. The body
 * object carries the Snake component, a ring sprite and, if the tuning has one, a spawner of small
 * enemies. A head is a separate enemy drop with a SnakeHead on it, registered under the key that
 * Snake itself declares.
 */
using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Bosses.SnakeFight;
using Dropwell.Game.Enemies;
using T = Dropwell.Game.Content.Bosses.SnakeTuning;

namespace Dropwell.Game.Content.Bosses;

/// <summary>The templates of the snake, memory level 4. Their values live in <see cref="SnakeTuning"/>.</summary>
public static class SnakeContent
{
    public const string SnakeKey = "Prefabs/Enemies/Memory/Snake";
    public const string HeadKey = Snake.HeadTemplateKey;

    public static void Register(TemplateRegistry t)
    {
        t.Register(SnakeKey, BuildSnake);
        // heads are cut off and grow back all through the fight: their objects are reused
        t.Register(HeadKey, BuildHead, recycled: true);
    }

    /// <summary>
    /// The body is not made an enemy drop here: strength, kill sound and kill ring are set on the
    /// heads alone.
    /// </summary>
    static void BuildSnake(GameObject go)
    {
        var s = go.Add<Snake>();
        s.speed = T.Speed;
        s.HeadSpacing = T.HeadSpacing;
        s.BasicHeadCount = T.BasicHeadCount;
        // the leader shows where the body is heading
        var mark = go.Add<Sprite>();
        mark.Shape = Shape.Ring;
        mark.Thickness = T.LeaderMarkThickness;
        mark.Size = new Vector2(T.LeaderMarkSize, T.LeaderMarkSize);
        mark.Color = T.HeadColor;
        mark.Order = DrawOrder.DropHead;
        if (T.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }

    static void BuildHead(GameObject go)
    {
        var ec = BossKit.EnemyDrop(go, T.HeadScale, T.HeadColliderRadius);
        ec.strength = T.HeadStrength;
        // Matters between heads, which all get the same strength here: this flag decides whether
        // drops of equal strength kill each other on contact.
        ec.killEqual = T.HeadKillEqual;
        ec.scoreRate = T.HeadScoreRate;
        ec.color = T.HeadColor;
        ec._tailLength = T.HeadTail;
        ec.lineWidth = T.HeadLineWidth;
        ec.lineLength = T.HeadLineLength;
        ec.isBossPart = true;
        ec.killAudioName = T.HeadKillSound;
        ec.isKillAudioMainLoop = false;
        ec.waveS = T.HeadRingStrength;
        ec.waveL = T.HeadRingLife;
        ec.waveR = T.HeadRingRadius;
        go.Add<SnakeHead>();
    }
}
