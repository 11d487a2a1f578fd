using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Spawners;
using E = Dropwell.Game.Enemies.EnemyTuning;
using T = Dropwell.Game.Bosses.PongFight.PongTuning;
using Dropwell.Game.Players;
using Dropwell.Game.Audio;

namespace Dropwell.Game.Bosses.PongFight;

/// <summary>The templates of the pong boss, memory level 2. Their values live in <see cref="PongTuning"/>.</summary>
public static class PongTemplates
{
    public static readonly TemplateKey Manager = new("Prefabs/Enemies/Memory/PongManager");
    public static readonly TemplateKey Ball = new("Prefabs/Enemies/Memory/PongBall");
    public static readonly TemplateKey LeftPaddle = new("Prefabs/Enemies/Memory/PongLeftPaddle");
    public static readonly TemplateKey RightPaddle = new("Prefabs/Enemies/Memory/PongRightPaddle");

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies retire after a while.</summary>
    public static readonly MemoryLevel Level = new(true, new Spawn(Manager, new Vector3(0, 0, 0)))
    {
        BossColor = PongTuning.BossColor,
        // at its busiest (the kept win: three balls, the paddles' drops, a few oranges)
        AtBusiest =
        [
            new(PlayerTemplates.DropGraphics, 10), new(PlayerTemplates.DropGraphicsTailOnly, 6),
            new(AudioTemplates.SoundObject, 8),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        t.Register(Manager, BuildManager);
        t.Register(PongTemplates.Ball, BuildBall);
        t.Register(PongTemplates.LeftPaddle, go => BuildPaddle(go, true));
        t.Register(PongTemplates.RightPaddle, go => BuildPaddle(go, false));
    }

    static void BuildManager(GameObject go)
    {
        go.Add<PongManager>();
        if (T.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }

    /// <summary>The parts of every drop of the boss: the "Enemy" tag, a collider and a boss part's controller.</summary>
    static EnemyController BossDrop(GameObject go, float scale, int strength, bool killEqual, Rgba color, float tail,
        float line, string killTag, float ringS, float ringR, float ringL, float collider)
    {
        var ec = BossKit.EnemyDrop(go, scale, collider);
        ec.strength = strength;
        ec.killEqual = killEqual;
        ec.color = color;
        ec._tailLength = tail;
        ec.lineLength = line;
        ec.lineWidth = line;
        ec.isBossPart = true;
        ec.killAudioName = killTag;
        ec.isKillAudioMainLoop = true;
        ec.waveS = ringS;
        ec.waveR = ringR;
        ec.waveL = ringL;
        return ec;
    }

    static void BuildBall(GameObject go)
    {
        BossDrop(go, T.BallScale, T.BallStrength, T.BallKillEqual, T.BossColor, T.BallTail, 1f,
            T.BallKillTag, T.BallRingStrength, T.BallRingRadius, T.BallRingLife, E.ColliderRadius);
        go.Add<PongBall>().speed = T.BallSpeed;
    }

    static void BuildPaddle(GameObject go, bool left)
    {
        go.Add<PongPaddle>().isLeft = left;
        for (int i = 0; i < T.PaddleDrops; i++)
        {
            float y = (i - (T.PaddleDrops - 1) * 0.5f) * T.PaddleSpacing;
            var drop = go.Scene.AddChild(go, "PaddleDrop", new Vector3(0, y, 0));
            BossDrop(drop, T.PaddleDropScale, T.PaddleStrength, T.PaddleKillEqual, T.BossColor, T.PaddleTail, T.PaddleLine,
                T.PaddleKillTag, T.PaddleRingStrength, T.PaddleRingRadius, T.PaddleRingLife, T.PaddleColliderRadius);
            drop.Add<PongPaddleDrop>();
        }
    }
}
