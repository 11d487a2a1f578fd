using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using Dropwell.Game.Enemies.Spawners;
using Dropwell.Game.Shared;
using B = Dropwell.Game.Bosses.BomberFight.BomberTuning;
using Dropwell.Game.Players;
using Dropwell.Game.Audio;

namespace Dropwell.Game.Bosses.BomberFight;

/// <summary>The templates of the bomber, memory level 6. Their values live in <see cref="BomberTuning"/>.</summary>
public static class BomberTemplates
{
    public static readonly TemplateKey Bomber = new("Prefabs/Enemies/Memory/Bomber");
    public static readonly TemplateKey Bomb = new("Prefabs/Enemies/Memory/CrossBomb");
    public static readonly TemplateKey Burst = new("Prefabs/Enemies/Memory/CrossBombBurst");
    public static readonly TemplateKey Particle = new("Prefabs/Enemies/Memory/CrossBombParticle");

    /// <summary>The level's row of the memory levels: what it creates when it starts, in order; its small enemies retire after a while.</summary>
    public static readonly MemoryLevel Level = new(true, new Spawn(Bomber, new Vector3(-31, 6, 0)))
    {
        BossColor = BomberTuning.BomberColor,
        // at its busiest (the kept win: 235 particles at once as its streams thicken, each with its
        // drop, and a sound for many of their hits); BomberBench's three bursts at once hold about
        // twice as many, and grow the pools beyond this in its warm-up
        AtBusiest =
        [
            new(Particle, 260), new(PlayerTemplates.DropGraphics, 280), new(Bomb, 8), new(Burst, 4),
            new(PlayerTemplates.DropGraphicsBare, 8), new(AudioTemplates.SoundObject, 72),
        ],
    };

    public static void Register(TemplateRegistry t)
    {
        t.Register(Bomber, BuildBomber);
        // bombs, bursts and particles come and go all through the fight: their objects are reused
        t.Register(Bomb, BuildBomb, recycled: true);
        t.Register(Burst, go => go.Add<CrossBombBurst>(), recycled: true);
        t.Register(Particle, BuildParticle, recycled: true);
    }

    /// <summary>The parts every one of them has: the "Enemy" tag, a trigger collider and an enemy controller (added first, so it has made the drop before the behaviour's set-up).</summary>
    static EnemyController Enemy(GameObject go, float scale, int strength, bool killEqual, Rgba color, float tail, float collider)
    {
        var ec = BossKit.EnemyDrop(go, scale, collider);
        ec.strength = strength;
        ec.killEqual = killEqual;
        ec.scoreRate = 0f;
        ec.color = color;
        ec._tailLength = tail;
        return ec;
    }

    static void BuildBomber(GameObject go)
    {
        var ec = Enemy(go, B.BomberScale, B.BomberStrength, B.BomberKillEqual, B.BomberColor, B.BomberTail, B.BomberCollider);
        ec.isBossPart = true;
        ec.killAudioName = B.BomberKillSound;
        ec.dripFreq = B.BomberDripFreq;
        ec.dripRad = B.BomberDripRad;
        ec.waveS = B.BomberRingStrength;
        ec.waveR = B.BomberRingRadius;
        ec.waveL = B.BomberRingLife;
        go.Add<Bomber>();
        if (B.Generator is { } g) BossKit.AddMemoryGenerator(go, g);
    }

    static void BuildBomb(GameObject go)
    {
        var ec = Enemy(go, B.BombScale, B.BombStrength, B.BombKillEqual, B.BombColor, B.BombTail, B.BombCollider);
        ec.lineLength = 0f;
        ec.killAudioName = B.BombKillSound;
        ec.isKillAudioMainLoop = true;
        ec.waveS = B.BombRingStrength;
        ec.waveR = B.BombRingRadius;
        ec.waveL = B.BombRingLife;
        // the cross under the drop, drawn at the drop's scale 1 size whatever the bomb's scale
        float k = 1f / B.BombScale;
        CrossArm(go, new Vector2(B.CrossArm * k, B.CrossWidth * k));
        CrossArm(go, new Vector2(B.CrossWidth * k, B.CrossArm * k));
        go.Add<CrossBomb>().color = B.BombColor;
    }

    static void CrossArm(GameObject bomb, Vector2 size)
    {
        var arm = bomb.Scene.AddChild(bomb, "Cross");
        var sr = arm.Add<Sprite>();
        sr.Shape = Shape.Square;
        sr.Size = size;
        sr.Color = B.CrossColor;
        sr.Order = DrawOrder.DropLine - 1;
    }

    static void BuildParticle(GameObject go)
    {
        var ec = Enemy(go, B.ParticleScale, B.ParticleStrength, B.ParticleKillEqual, B.BombColor, B.ParticleTail, B.ParticleCollider);
        ec.minKillTime = B.ParticleMinKillTime;
        ec.killAudioName = B.ParticleKillSound;
        ec.isKillAudioMainLoop = true;
        ec.waveS = B.ParticleRingStrength;
        ec.waveR = B.ParticleRingRadius;
        ec.waveL = B.ParticleRingLife;
        go.Add<CrossBombParticle>();
    }
}
