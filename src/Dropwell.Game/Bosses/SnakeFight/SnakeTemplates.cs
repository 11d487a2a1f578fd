using System.Numerics;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using T = Dropwell.Game.Bosses.SnakeFight.SnakeTuning;
using Dropwell.Game.Players;
using Dropwell.Game.Audio;
using Dropwell.Game.Enemies.Reds;

namespace Dropwell.Game.Bosses.SnakeFight;

/// <summary>The templates of the snake, memory level 4. Their values live in <see cref="SnakeTuning"/>.</summary>
public static class SnakeTemplates
{
    public static readonly TemplateKey Snake = new("Prefabs/Enemies/Memory/Snake");
    public static readonly TemplateKey Head = new("Prefabs/Enemies/Memory/SnakeHead");

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies retire after a while.</summary>
    public static readonly MemoryLevel Level = new(true, new Spawn(Snake, new Vector3(-24, 6, 0)))
    {
        BossColor = SnakeTuning.HeadColor,
        // at its busiest (the kept win: some forty heads, each with its drop and its wear mark)
        AtBusiest =
        [
            new(Head, 44), new(PlayerTemplates.DropGraphics, 48), new(PlayerTemplates.DropGraphicsTailOnly, 46),
            new(RedTemplates.Red, 4), new(AudioTemplates.SoundObject, 8),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        t.Register(Snake, BuildSnake);
        // heads are cut off and grow back all through the fight: their objects are reused
        t.Register(Head, BuildHead, recycled: true);
    }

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
