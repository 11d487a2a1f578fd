using System.Numerics;
using Dropwell.Engine.Core;
using Dropwell.Engine.Drawing;
using Dropwell.Engine.Physics;
using Dropwell.Engine.Scenes;
using Dropwell.Game.Enemies;
using Dropwell.Game.Flow;
using T = Dropwell.Game.Content.EnemyTuning;

namespace Dropwell.Game.Content;

/// <summary>The templates of the enemies and the generators. Their values live in <see cref="EnemyTuning"/>.</summary>
public static class EnemyContent
{
    public static void Register(TemplateRegistry t)
    {
        t.Register("Prefabs/Generator", go => go.Add<Generator>());
        // the enemies, squares and rings come and go all through a level: their objects are reused
        t.Register("Prefabs/Enemies/Orange", BuildOrange, recycled: true);
        t.Register("Prefabs/Enemies/Red", BuildRed, recycled: true);
        t.Register("Prefabs/Enemies/Blue", BuildBlue, recycled: true);
        t.Register("Prefabs/Enemies/Green/Green", BuildGreen, recycled: true);
        t.Register("Prefabs/Enemies/Green/GreenBurst", go => go.Add<GreenBurst>(), recycled: true);
        t.Register("Prefabs/Enemies/Green/GreenSplit", BuildGreenSplit, recycled: true);
        t.Register("Prefabs/BlueFakeBlock", BuildFakeBlock, recycled: true);
        t.Register("Prefabs/BlueGraviteMat", BuildGraviteMat, recycled: true);
    }

    /// <summary>The parts every enemy drop has: the "Enemy" tag, a trigger collider and an enemy controller.</summary>
    static EnemyController Enemy(GameObject go, int strength, float scoreRate, Rgba color, float tail)
    {
        go.Tag = "Enemy";
        var ec = go.Add<EnemyController>();
        ec.strength = strength;
        ec.scoreRate = scoreRate;
        ec.color = color;
        ec._tailLength = tail;
        ec.waveS = T.RingStrength;
        ec.waveL = T.RingLife;
        ec.waveR = T.RingRadius;
        var col = go.Add<Collider>();
        col.Radius = T.ColliderRadius;
        return ec;
    }

    static void BuildOrange(GameObject go)
    {
        var ec = Enemy(go, T.OrangeStrength, T.OrangeScoreRate, T.OrangeColor, T.OrangeTail);
        ec.killAudioName = T.OrangeKillTag;
        ec.isKillAudioMainLoop = true;
        var o = go.Add<Orange>();
        o.speed = T.OrangeSpeed;
        o.angSpeed = T.OrangeTurnRate;
    }

    static void BuildRed(GameObject go)
    {
        var ec = Enemy(go, T.RedStrength, T.RedScoreRate, T.RedColor, T.RedTail);
        ec.killAudioName = T.RedKillTag;
        ec.isKillAudioMainLoop = true;
        go.Add<Red>().speed = T.RedSpeed;
    }

    static void BuildBlue(GameObject go)
    {
        go.LocalScale = new Vector3(T.BlueScale, T.BlueScale, 1f);
        var ec = Enemy(go, T.BlueStrength, T.BlueScoreRate, T.BlueColor, 1f);
        ec.killAudioName = T.BlueKillSound;
        ec.isKillAudioMainLoop = false;
        ec.waveS = T.BlueRingStrength;
        ec.waveR = T.BlueRingRadius;
        var b = go.Add<Blue>();
        b.speed = T.BlueSpeed;
        b.gPower = T.BlueGravity;
        // the first gravity ring of the chain; each ring makes the next under the blue. The rings
        // are instances of their own, so a blue whose first ring has gone can still be reused
        go.Scene.Instantiate("Prefabs/BlueGraviteMat", go);
    }

    static void BuildGreen(GameObject go)
    {
        go.LocalScale = new Vector3(T.GreenScale, T.GreenScale, 1f);
        var ec = Enemy(go, T.GreenStrength, T.GreenScoreRate, T.GreenColor, 1f);
        ec.killAudioName = T.GreenKillTag;
        ec.isKillAudioMainLoop = true;
        go.Add<Green>().speed = T.GreenSpeed;
    }

    static void BuildGreenSplit(GameObject go)
    {
        go.LocalScale = new Vector3(T.SplitScale, T.SplitScale, 1f);
        var ec = Enemy(go, T.SplitStrength, T.SplitScoreRate, T.GreenColor, T.SplitTail);
        ec.killEqual = T.SplitKillEqual;
        ec.killAudioName = T.GreenKillTag;
        ec.isKillAudioMainLoop = true;
        ec.waveS = T.SplitRingStrength;
        ec.waveR = T.SplitRingRadius;
        ec.waveL = T.SplitRingLife;
        go.Add<GreenSplit>();
    }

    static void BuildFakeBlock(GameObject go)
    {
        var sr = go.Add<Sprite>();
        sr.Shape = Shape.Square;
        sr.Size = Vector2.One;
        sr.Color = Rgba.Clear;
        sr.Order = DrawOrder.FieldMarks;
        // a creator with a colour of its own sets it again right after creation, before the square's set-up
        go.Add<BlueFakeBlock>().SetColor(T.FakeBlockColor);
    }

    static void BuildGraviteMat(GameObject go)
    {
        var sr = go.Add<Sprite>();
        sr.Shape = Shape.Ring;
        sr.Thickness = T.GravityRingThickness;
        sr.Size = new Vector2(T.GravityRingSize, T.GravityRingSize);
        sr.Color = Rgba.Clear;
        sr.Order = DrawOrder.FieldMarks + 1;
        sr.Material.SetFloat("_G", 1f);
        sr.Material.SetFloat("_Alpha", 1f);
        var g = go.Add<GraviteMatController>();
        g.freq = T.GravityRingFreq;
        g.baseSize = T.GravityRingSize;
        g.ringColor = T.GravityRingColor;
    }
}
